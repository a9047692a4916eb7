namespace Tandem.Engine;

/// <summary>
/// The frame's clocks. <see cref="DeltaTime"/> is scaled (0 while paused) and, inside a physics step,
/// the fixed step. The time scale belongs to the engine, so it survives scene loads.
/// </summary>
public sealed class GameTime
{
    /// <summary>Scaled time per physics step, in seconds.</summary>
    public const float FixedStep = 0.01f;

    private float frameDelta;

    public float DeltaTime => InFixedStep ? FixedStep : frameDelta;

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime => FixedStep;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since the engine began.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    internal bool InFixedStep { get; set; }

    /// <summary>The clocks as they stand between two frames, to start a recorded run again from the same instant.</summary>
    public ClockState Save() => new(Time, UnscaledTime, FrameCount, TimeScale, UnscaledDeltaTime, frameDelta);

    public void Restore(ClockState state)
    {
        (Time, UnscaledTime, FrameCount, TimeScale, UnscaledDeltaTime, frameDelta) =
            (state.Time, state.UnscaledTime, state.FrameCount, state.TimeScale, state.UnscaledDeltaTime, state.DeltaTime);
    }

    internal void BeginFrame(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        frameDelta = unscaledDelta * TimeScale;
        Time += frameDelta;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }
}

/// <summary>Every clock value a frame builds on.</summary>
public readonly record struct ClockState(double Time, double UnscaledTime, long FrameCount, float TimeScale, float UnscaledDeltaTime, float DeltaTime);
