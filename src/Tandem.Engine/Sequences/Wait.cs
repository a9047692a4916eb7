namespace Tandem.Engine.Sequences;

/// <summary>
/// What a timed sequence waits for between its steps: one frame, or a number of seconds of scaled
/// game time. Nothing else is a wait; yielding a default value is a programming error and throws.
/// </summary>
public readonly struct Wait
{
    private readonly byte kind;

    private Wait(byte kind, float seconds)
    {
        this.kind = kind;
        SecondsToWait = seconds;
    }

    /// <summary>Resume at the next frame's sequence phase.</summary>
    public static Wait Frame => new(1, 0f);

    /// <summary>Resume at the first frame by which <paramref name="seconds"/> of scaled time have passed.</summary>
    public static Wait Seconds(float seconds) => new(2, seconds);

    public bool IsFrame => kind == 1;

    public bool IsSeconds => kind == 2;

    public float SecondsToWait { get; }

    public override string ToString() => kind switch
    {
        1 => "frame",
        2 => $"{SecondsToWait}s",
        _ => "invalid",
    };
}
