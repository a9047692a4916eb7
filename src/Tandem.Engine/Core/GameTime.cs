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

    internal void BeginFrame(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        frameDelta = unscaledDelta * TimeScale;
        Time += frameDelta;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }
}
