namespace Tandem.Game.Headless;

/// <summary>What a headless run is asked to do; the command line fills it.</summary>
public sealed record SimOptions
{
    public int Seed { get; init; } = 1;

    public float Fps { get; init; } = 60f;

    public int Runs { get; init; } = 1;

    /// <summary>Stop a run after this much run time (0: play to game over).</summary>
    public float Seconds { get; init; }

    public string Bot { get; init; } = "idle";

    public string? InputFile { get; init; }

    public string? DataDir { get; init; }

    public IReadOnlyList<KeyValuePair<string, string>> Sets { get; init; } = [];

    public string? TraceFile { get; init; }

    /// <summary>Obstacles to drop into each run one after another: "PATH" or "PATH@DEGREES".</summary>
    public IReadOnlyList<string> Places { get; init; } = [];
}
