using System.Globalization;
using System.Text.RegularExpressions;

namespace Tandem.Game.Replay;

/// <summary>
/// The recorded runs in the data folder's <c>runs/</c>: each finished run is written there atomically and added
/// to the history; the ten best and the fifty latest are kept, older ones removed. Disk trouble is logged once
/// and never stops the game.
/// </summary>
public sealed partial class RunLibrary
{
    public const string FolderName = "runs";
    public const int KeepBest = 10;
    public const int KeepLatest = 50;

    private readonly GameLog log;
    private bool warned;
    private DateTime lastStamp;

    public RunLibrary(string dataFolder, GameLog log)
    {
        this.log = log;
        Folder = Path.Combine(dataFolder, FolderName);
        History = new RunHistory(dataFolder, log);
    }

    public string Folder { get; }

    public RunHistory History { get; }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameEngine, RunLibrary> attached = new();

    /// <summary>Makes this the library the game's menu shows on <paramref name="engine"/>.</summary>
    public void AttachTo(GameEngine engine) => attached.AddOrUpdate(engine, this);

    /// <summary>The library the host gave the engine, or null (a save in memory, a replay).</summary>
    public static RunLibrary? Of(GameEngine engine) => attached.TryGetValue(engine, out var library) ? library : null;

    /// <summary>Writes a finished run, adds it to the history and trims the folder.</summary>
    public void Keep(RunTape tape)
    {
        string? name = null;
        try
        {
            Directory.CreateDirectory(Folder);
            name = FileName(Stamp(tape.RecordedAtUtc), tape.Result.Score);
            Engine.Storage.SafeFile.WriteAtomic(Path.Combine(Folder, name), RunTapeFile.Write(tape), backupPath: null);
            Trim();
        }
        catch (Exception e) when (Engine.Storage.SafeFile.IsDiskError(e))
        {
            Warn($"A run could not be saved for replay in '{Folder}' ({e.Message}).");
            name = null;
        }
        History.Append(tape, name);
    }

    /// <summary>The kept runs, newest first.</summary>
    public List<KeptRun> List()
    {
        var runs = new List<KeptRun>();
        if (!Directory.Exists(Folder)) return runs;
        try
        {
            foreach (var path in Directory.EnumerateFiles(Folder, "*" + RunTapeFile.Extension))
            {
                var match = NamePattern().Match(Path.GetFileName(path));
                if (!match.Success) continue;
                var stamp = DateTime.ParseExact(match.Groups[1].Value, StampFormat, CultureInfo.InvariantCulture,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
                runs.Add(new KeptRun(path, stamp, long.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture)));
            }
        }
        catch (Exception e) when (Engine.Storage.SafeFile.IsDiskError(e) || e is FormatException or OverflowException)
        {
            Warn($"The saved runs in '{Folder}' could not be listed ({e.Message}).");
        }
        runs.Sort((a, b) => b.RecordedAtUtc.CompareTo(a.RecordedAtUtc));
        return runs;
    }

    /// <summary>The best kept run (the highest score; the earlier one of a tie), or null.</summary>
    public KeptRun? Best() => Ranked(List()).FirstOrDefault();

    /// <summary>Removes every kept run that is neither among the ten best nor among the fifty latest.</summary>
    public void Trim()
    {
        var runs = List();
        var keep = new HashSet<string>(runs.Take(KeepLatest).Select(r => r.Path));
        keep.UnionWith(Ranked(runs).Take(KeepBest).Select(r => r.Path));
        foreach (var run in runs)
            if (!keep.Contains(run.Path)) File.Delete(run.Path);
    }

    private static IEnumerable<KeptRun> Ranked(List<KeptRun> runs) =>
        runs.OrderByDescending(r => r.Score).ThenBy(r => r.RecordedAtUtc);

    // Runs finished within the same millisecond (a fast sim) still get names in the order they ended.
    private DateTime Stamp(DateTime recorded)
    {
        var stamp = new DateTime(recorded.Ticks - recorded.Ticks % TimeSpan.TicksPerMillisecond, DateTimeKind.Utc);
        if (stamp <= lastStamp) stamp = lastStamp.AddMilliseconds(1);
        while (AnyWithStamp(stamp)) stamp = stamp.AddMilliseconds(1);
        lastStamp = stamp;
        return stamp;
    }

    private bool AnyWithStamp(DateTime stamp) =>
        Directory.EnumerateFiles(Folder, stamp.ToString(StampFormat, CultureInfo.InvariantCulture) + "_*").Any();

    private static string FileName(DateTime stamp, float score) =>
        string.Create(CultureInfo.InvariantCulture, $"{stamp.ToString(StampFormat, CultureInfo.InvariantCulture)}_s{(long)MathF.Max(0f, score)}{RunTapeFile.Extension}");

    private void Warn(string line)
    {
        if (warned) return;
        warned = true;
        log.Warning(line);
    }

    private const string StampFormat = "yyyyMMdd-HHmmss-fff";

    [GeneratedRegex(@"^(\d{8}-\d{6}-\d{3})_s(\d+)\.tandemrun$")]
    private static partial Regex NamePattern();
}

/// <summary>A run kept in the runs folder.</summary>
public sealed record KeptRun(string Path, DateTime RecordedAtUtc, long Score);
