namespace Tandem.Desktop.Cli;

/// <summary>A screenshot to take: after this many seconds of real time, the window's picture to a PNG file.</summary>
public readonly record struct Shot(double Seconds, string Path);

/// <summary>How the window is asked to play; the command line fills it.</summary>
public sealed record PlaySettings
{
    public string? DataDir { get; init; }

    /// <summary>The game's seed; null picks one at random (it is still written to a crash log).</summary>
    public int? Seed { get; init; }

    public bool Fullscreen { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>The size came from --size; otherwise the window opens at the size it was closed at.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Close after this much real time; null plays until the window closes.</summary>
    public double? QuitAfter { get; init; }

    public bool Stats { get; init; }

    public bool PressStart { get; init; }

    public string? InputFile { get; init; }

    public string? Bot { get; init; }

    public IReadOnlyList<string> Places { get; init; } = [];

    /// <summary>--render-scale: null leaves settings.json's choice; <see cref="RenderScaleChoice.Auto"/> or a share of the window.</summary>
    public RenderScaleChoice? RenderScale { get; init; }

    public IReadOnlyList<Shot> Shots { get; init; } = [];

    /// <summary>Show the frames-per-second readout from the start, whatever the settings say.</summary>
    public bool ShowFps { get; init; }

    /// <summary>Milliseconds slept in every frame (0: none), a slow machine on purpose.</summary>
    public int SlowFrameMs { get; init; }

    /// <summary>No 60 Hz wait: frames run back to back, so a frame's time is its whole cost (for measuring).</summary>
    public bool Unpaced { get; init; }

    /// <summary>A special level (1 to 13) to start a second into every run, to look at its tint; null for none.</summary>
    public int? Special { get; init; }

    /// <summary>A scene of every shader, particle look and widget shape, for working on the drawing.</summary>
    public bool Demo { get; init; }
}

/// <summary>The 3D picture's size as chosen on the command line: automatic, or a fixed share of the window (null Share).</summary>
public readonly record struct RenderScaleChoice(float? Share)
{
    public static RenderScaleChoice Auto => new(null);
}
