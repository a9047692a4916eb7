namespace Tandem.Game.Replay;

/// <summary>What a player (or a bot, or the host) did to the game between two frames.</summary>
public enum TapeEventKind : byte
{
    KeyDown,
    KeyUp,
    PointerDown,
    PointerUp,
    FocusLost,
    ScreenSize,

    /// <summary>A key or button the game has no control for (it still counts as a press, as for the attract mode).</summary>
    Pressed,

    /// <summary>A player's direct press of the start button (a bot, a script, --start).</summary>
    Start,
    Pause,
    Shield,

    /// <summary>A script's restart: the game scene reloads.</summary>
    Restart,

    /// <summary>A template dropped into the run (--place): its number among the placeable ones, the angle in X.</summary>
    Place,
}

/// <summary>One thing done before frame <see cref="Frame"/> (counted from the recording's first frame, 0 up).</summary>
public readonly record struct TapeEvent(int Frame, TapeEventKind Kind, int Value = 0, float X = 0f, float Y = 0f);

/// <summary>One key of the save as the run found it.</summary>
public readonly record struct TapeStoreEntry(string Key, bool IsFloat, int Int, float Float);

/// <summary>How the run ended, to check that a replay ends the same way.</summary>
public sealed record TapeResult
{
    public long Frames { get; init; }

    public double Seconds { get; init; }

    /// <summary>
    /// The run's score: once it is over, the one its card showed and the best score weighed, though a boost's
    /// trickle goes on adding to the counter behind the card.
    /// </summary>
    public float Score { get; init; }

    /// <summary>The score counter when the tape closed (not kept in the file): what tapes made before the above held.</summary>
    public float Counted { get; init; }

    public float HighScore { get; init; }

    public int Level { get; init; }

    public int TotalCollected { get; init; }

    public bool GameOver { get; init; }

    public int Small { get; init; }

    public int Big { get; init; }

    public int Boost { get; init; }

    public int Specials { get; init; }
}

/// <summary>
/// A recorded run: the version of the game and everything the run started from (the generator's seed and
/// draws, the clocks, the held keys, the save), every frame's time and every input with its frame, and how it
/// ended. Played back into a fresh engine it is the same run, frame for frame.
/// </summary>
public sealed class RunTape
{
    public string GameVersion { get; set; } = RunTapeFile.CurrentGameVersion;

    /// <summary>"sim" or "window".</summary>
    public string Source { get; set; } = "sim";

    public int Seed { get; set; }

    /// <summary>The run's number in its session (sim --runs counts them from 1).</summary>
    public int Run { get; set; } = 1;

    /// <summary>Frames the session played before this run's menu appeared (the boot scene, for the first run).</summary>
    public long FramesBefore { get; set; }

    /// <summary>The run was cut after this much run time (sim --seconds); 0 when it played to its end.</summary>
    public float RunLimit { get; set; }

    public DateTime RecordedAtUtc { get; set; }

    public long Draws { get; set; }

    /// <summary>The physics' id count when the run's world was made (its bodies and contacts are numbered from it).</summary>
    public ulong PhysicsIds { get; set; }

    public ClockState Clock { get; set; }

    public int HeldKeys { get; set; }

    public Vector2 ScreenSize { get; set; } = new(540, 960);

    public float HighScore { get; set; }

    public List<TapeStoreEntry> Store { get; } = new();

    /// <summary>Frame times as runs of one value: a fixed-rate run is a single entry.</summary>
    public List<(float Dt, int Count)> FrameRuns { get; } = new();

    public int FrameCount { get; private set; }

    public List<TapeEvent> Events { get; init; } = new(1024);

    public TapeResult Result { get; set; } = new();

    public void AddFrame(float dt)
    {
        var last = FrameRuns.Count - 1;
        // Compared by bits, so a replay gets back the very float the run used.
        if (last >= 0 && BitConverter.SingleToInt32Bits(FrameRuns[last].Dt) == BitConverter.SingleToInt32Bits(dt))
            FrameRuns[last] = (dt, FrameRuns[last].Count + 1);
        else
            FrameRuns.Add((dt, 1));
        FrameCount++;
    }

    /// <summary>Every frame's time, in order.</summary>
    public float[] FrameTimes()
    {
        var times = new float[FrameCount];
        var i = 0;
        foreach (var (dt, count) in FrameRuns)
            for (var k = 0; k < count; k++) times[i++] = dt;
        return times;
    }
}
