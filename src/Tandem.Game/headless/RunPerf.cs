using System.Runtime.InteropServices;

namespace Tandem.Game.Headless;

/// <summary>What one run leaves for its report: the run's last state and how the frames went.</summary>
internal sealed class RunPerf
{
    private readonly List<double> updateMs;

    /// <summary>
    /// A run's figures, its frame times kept in <paramref name="times"/> (emptied now): one list serves every run of
    /// a process, since a fresh one each run (half a megabyte, more for a long run) went to the large-object heap,
    /// which only a full collection empties.
    /// </summary>
    public RunPerf(List<double> times)
    {
        times.Clear();
        updateMs = times;
    }

    public long Frames { get; private set; }

    /// <summary>Frames from the run's start on (the menu before it is not counted in the figures below).</summary>
    public int RunFrames => updateMs.Count;

    public double Seconds { get; private set; }

    public RunState State { get; private set; }

    public double MeanMs { get; private set; }

    public double P99Ms { get; private set; }

    public double MaxMs { get; private set; }

    public double AllocatedPerFrame { get; private set; }

    public int Gen0 { get; private set; }

    public int Gen1 { get; private set; }

    public int Gen2 { get; private set; }

    /// <summary>Full collections in the whole process from its launch to this run's end (start-up's included).</summary>
    public int ProcessGen2 { get; private set; }

    /// <summary>Frames of the run that made and ended nothing (<see cref="FrameChange.None"/>).</summary>
    public long SteadyFrames { get; private set; }

    /// <summary>Steady frames whose tick allocated anything: after warm-up there should be none.</summary>
    public long SteadyFramesAllocating { get; private set; }

    public long SteadyBytes { get; private set; }

    /// <summary>Frames that made and ended no object but made something smaller (<see cref="FrameChange.SmallChange"/>).</summary>
    public long SmallChangeFrames { get; private set; }

    public long SmallChangeFramesAllocating { get; private set; }

    public long SmallChangeBytes { get; private set; }

    /// <summary>Frames in which the player (a bot or a script) allocated while deciding, apart from the game's tick.</summary>
    public long PlayerFramesAllocating { get; private set; }

    public long PlayerBytes { get; private set; }

    /// <summary>One frame of the run: its tick's time and bytes, what it made, and the player's bytes before it.</summary>
    public void Add(double ms, long tickBytes, FrameChange change, long playerBytes)
    {
        updateMs.Add(ms);
        if (change == FrameChange.None)
        {
            SteadyFrames++;
            SteadyBytes += tickBytes;
            if (tickBytes != 0) SteadyFramesAllocating++;
        }
        else if (change == FrameChange.SmallChange)
        {
            SmallChangeFrames++;
            SmallChangeBytes += tickBytes;
            if (tickBytes != 0) SmallChangeFramesAllocating++;
        }
        PlayerBytes += playerBytes;
        if (playerBytes != 0) PlayerFramesAllocating++;
    }

    /// <summary>The run's state at the end of a frame (the controller is gone after the reload, so it is kept here).</summary>
    public void Capture(GameManager game, double seconds)
    {
        Seconds = seconds;
        State = new RunState(
            ScoreDetector.Instance?.totalScore ?? 0f, GameManager.highScore, game.currentLevel, game.levelProgress, game.xpRequired,
            game.startCollected + game.amountCollected, game.currentLvlNumb, game.gameSpeed, game.spawnTime, game.gameOver);
    }

    public void Finish(long frames, int gen0, int gen1, int gen2, long allocatedBefore)
    {
        Frames = frames;
        AllocatedPerFrame = frames == 0 ? 0 : (GC.GetTotalAllocatedBytes(true) - allocatedBefore) / (double)frames;
        Gen0 = GC.CollectionCount(0) - gen0;
        Gen1 = GC.CollectionCount(1) - gen1;
        Gen2 = GC.CollectionCount(2) - gen2;
        ProcessGen2 = GC.CollectionCount(2);
        if (updateMs.Count == 0) return;
        // Sorted where they lie: the run is over and nothing reads them in order again.
        var sorted = CollectionsMarshal.AsSpan(updateMs);
        sorted.Sort();
        var sum = 0.0;
        foreach (var ms in sorted) sum += ms;
        MeanMs = sum / sorted.Length;
        P99Ms = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        MaxMs = sorted[^1];
    }
}

internal readonly record struct RunState(
    float Score, float HighScore, int Level, float LevelProgress, float XpRequired, int TotalCollected, int Tier,
    float GameSpeed, float SpawnTime, bool GameOver);
