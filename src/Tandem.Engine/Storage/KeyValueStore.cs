using System.Globalization;

namespace Tandem.Engine.Storage;

/// <summary>
/// The save: ints and floats by key, kept in memory and written to <c>save.json</c> in the data folder.
/// A write goes through a temporary file of its own that is flushed to disk and renamed over the save, and
/// the save it replaces becomes <c>save.json.bak</c>. A save whose content is damaged is moved aside (never
/// overwritten), one warning is logged, and the store starts from the backup or fresh. A save that cannot be
/// read at all (no permission, or not a regular file) is not damage: both files are left alone and the
/// session plays from memory without saving, saying so. Disk trouble never throws: a failed write is logged
/// once and tried again with a growing pause, and <see cref="Close"/> tries one last time.
/// </summary>
public sealed class KeyValueStore : IKeyValueStore
{
    public const string FileName = "save.json";

    /// <summary>Longer key names are not the game's (and would let a save outgrow what a load accepts).</summary>
    public const int MaxKeyLength = 64;

    /// <summary>The first pause after a failed write; each further failure doubles it up to <see cref="MaxRetryMs"/>.</summary>
    public const long FirstRetryMs = 250;

    public const long MaxRetryMs = 8000;

    // Temporary files older than this were left by a launch killed mid-write, not by one writing now.
    private static readonly TimeSpan StaleTemp = TimeSpan.FromMinutes(1);

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly GameLog log;
    private readonly StoredKeys? known;
    private readonly Func<string, Stream>? openRead;
    private readonly Func<long> clockMs;
    private readonly string? backupPath;
    private bool dirty;
    // Set when a save could not be read or a damaged one could not be moved aside: a write now could replace
    // the player's progress, so this session keeps it in memory only.
    private bool readOnly;
    private bool writeWarned;
    private bool backupWarned;
    private int failures;
    private long nextAttemptMs;

    /// <summary>A store saving in <paramref name="folder"/>, or in memory only when it is null.</summary>
    public KeyValueStore(string? folder, GameLog log, StoredKeys? known = null)
        : this(folder, log, known, openRead: null, clockMs: null)
    {
    }

    /// <summary>The store with its file reads and its clock handed in, so a test can fail a read or wait out a pause.</summary>
    internal KeyValueStore(string? folder, GameLog log, StoredKeys? known, Func<string, Stream>? openRead, Func<long>? clockMs)
    {
        this.log = log;
        this.known = known;
        this.openRead = openRead;
        this.clockMs = clockMs ?? (() => Environment.TickCount64);
        if (folder == null) return;
        try
        {
            var full = Path.GetFullPath(folder);
            FilePath = Path.Combine(full, FileName);
            backupPath = FilePath + ".bak";
            Directory.CreateDirectory(full);
            SafeFile.DeleteStale(full, SafeFile.TempPattern(FileName), StaleTemp);
            // Left by versions that always used this one name.
            SafeFile.Delete(FilePath + SafeFile.TempSuffix);
        }
        catch (NotOurFileException e)
        {
            // Nothing is written under that name any more; whatever is there is only reported.
            log.Warning(e.Message + ".");
        }
        catch (Exception e) when (SafeFile.IsDiskError(e))
        {
            if (FilePath == null || !Directory.Exists(Path.GetDirectoryName(FilePath)))
            {
                log.Warning($"Save folder '{folder}' cannot be used ({e.Message}); progress is kept in memory only.");
                FilePath = null;
                return;
            }
        }

        Load();
    }

    /// <summary>Where the save lives; null for a store in memory.</summary>
    public string? FilePath { get; }

    /// <summary>False when this session keeps its progress in memory only (the save could not be read).</summary>
    public bool Saves => FilePath != null && !readOnly;

    /// <summary>True while a write has failed and is waiting to be tried again.</summary>
    public bool Pending => dirty && Saves;

    public static KeyValueStore Open(string folder, GameLog log) => new(folder, log);

    /// <summary>Every whole-number key and its value (a recorded run keeps the save it started from).</summary>
    public IEnumerable<KeyValuePair<string, int>> Ints => ints;

    /// <summary>Every float key and its value.</summary>
    public IEnumerable<KeyValuePair<string, float>> Floats => floats;

    public int GetInt(string key) => ints.GetValueOrDefault(key);

    public float GetFloat(string key) => floats.GetValueOrDefault(key);

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        CheckKey(key);
        if (known != null && known.TryGet(key, out var range))
        {
            if (range.Type == StoredType.Float)
            {
                SetFloat(key, value);
                return;
            }

            value = range.ClampInt(value);
        }

        var changed = floats.Remove(key);
        if (!ints.TryGetValue(key, out var old) || old != value) changed = true;
        ints[key] = value;
        dirty |= changed;
    }

    public void SetFloat(string key, float value)
    {
        CheckKey(key);
        if (known != null && known.TryGet(key, out var range))
        {
            if (range.Type == StoredType.Int)
            {
                SetInt(key, float.IsNaN(value) ? (int)range.Min : (int)Math.Clamp(Math.Round((double)value), range.Min, range.Max));
                return;
            }

            value = range.ClampFloat(value);
        }

        var changed = ints.Remove(key);
        // Compared by bits so that storing NaN over NaN is no change but 0 over -0 is one.
        if (!floats.TryGetValue(key, out var old) || BitConverter.SingleToInt32Bits(old) != BitConverter.SingleToInt32Bits(value))
        {
            changed = true;
        }

        floats[key] = value;
        dirty |= changed;
    }

    public void DeleteAll()
    {
        ints.Clear();
        floats.Clear();
        dirty = false;
        if (!Saves) return;
        try
        {
            SafeFile.Delete(FilePath!);
            SafeFile.Delete(backupPath!);
        }
        catch (Exception e) when (SafeFile.IsDiskError(e))
        {
            // The old save is still there; an empty save written at the next flush replaces it.
            log.Warning($"Could not delete the save '{FilePath}' ({e.Message}); it will be overwritten with an empty one.");
            dirty = true;
        }
    }

    public void Flush()
    {
        if (!dirty || !Saves) return;
        // After a failure the next try waits its pause, so a disk that stays bad costs nothing per frame.
        if (failures > 0 && clockMs() < nextAttemptMs) return;
        TryWrite();
    }

    public bool Close()
    {
        if (!dirty || !Saves) return true;
        if (TryWrite()) return true;
        log.Warning($"The save '{FilePath}' could still not be written as the game closed; this session's progress since the last save is lost.");
        return false;
    }

    private bool TryWrite()
    {
        var bytes = SaveFormat.Write(ints, floats);
        if (bytes.Length > SafeFile.MaxBytes)
        {
            // A save this large would be refused by the next launch; keeping the last good one is better.
            dirty = false;
            if (!writeWarned) log.Warning($"The save would be {bytes.Length} bytes, more than a launch reads ({SafeFile.MaxBytes}); it is not written.");
            writeWarned = true;
            return false;
        }

        try
        {
            var keptBackup = SafeFile.WriteAtomic(FilePath!, bytes, backupPath);
            if (!keptBackup && !backupWarned)
            {
                backupWarned = true;
                log.Warning($"'{backupPath}' is not a file of the game's own, so it is left alone and no backup of the save is kept.");
            }

            dirty = false;
            if (failures > 0) log.Write($"The save '{FilePath}' was written after {failures} failed tries.");
            failures = 0;
            writeWarned = false;
            return true;
        }
        catch (Exception e) when (SafeFile.IsDiskError(e))
        {
            failures++;
            nextAttemptMs = clockMs() + Math.Min(MaxRetryMs, FirstRetryMs << Math.Min(failures - 1, 16));
            if (!writeWarned)
            {
                writeWarned = true;
                log.Warning($"Could not write the save '{FilePath}' ({e.Message}); progress is kept in memory and the write is tried again.");
            }

            return false;
        }
    }

    private static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length is 0 or > MaxKeyLength) throw new ArgumentException($"a save key is 1 to {MaxKeyLength} characters, not {key.Length}", nameof(key));
    }

    private enum Outcome { Loaded, Absent, Damaged, Unreadable }

    private void Load()
    {
        // The save first, then the backup; a damaged file is moved aside so no later write can replace it.
        var save = TryLoad(FilePath!, "Save file");
        if (save == Outcome.Loaded) return;
        var backup = TryLoad(backupPath!, "Backup save");
        if (backup == Outcome.Loaded)
        {
            log.Write(readOnly
                ? $"Playing from the backup save '{backupPath}' without saving."
                : $"Loaded the backup save '{backupPath}'.");
        }
    }

    private Outcome TryLoad(string path, string what)
    {
        byte[]? bytes;
        try
        {
            bytes = SafeFile.ReadBounded(path, SafeFile.MaxBytes, openRead);
        }
        catch (InvalidDataException e)
        {
            return Damaged(path, what, e.Message);
        }
        catch (Exception e) when (SafeFile.IsDiskError(e))
        {
            // Not the content's fault: the file is left exactly as it is, and so is every other.
            readOnly = true;
            log.Warning($"{what} '{path}' cannot be read ({e.Message}); it is left alone and this session plays from memory without saving.");
            return Outcome.Unreadable;
        }

        if (bytes == null) return Outcome.Absent;
        Dictionary<string, int> readInts;
        Dictionary<string, float> readFloats;
        try
        {
            (readInts, readFloats) = SaveFormat.Read(bytes);
        }
        catch (InvalidDataException e)
        {
            return Damaged(path, what, e.Message);
        }

        var adjusted = new List<string>();
        foreach (var (key, value) in readInts)
        {
            if (known != null && known.TryGet(key, out var range) && (range.Type != StoredType.Int || range.ClampInt(value) != value))
            {
                adjusted.Add($"{key} {value.ToString(CultureInfo.InvariantCulture)}");
            }
        }

        foreach (var (key, value) in readFloats)
        {
            if (known != null && known.TryGet(key, out var range)
                && (range.Type != StoredType.Float || BitConverter.SingleToInt32Bits(range.ClampFloat(value)) != BitConverter.SingleToInt32Bits(value)))
            {
                adjusted.Add($"{key} {value.ToString(CultureInfo.InvariantCulture)}");
            }
        }

        var wasDirty = dirty;
        foreach (var (key, value) in readInts) SetLoaded(key, value, null);
        foreach (var (key, value) in readFloats) SetLoaded(key, null, value);
        // What was read is what is on disk; a value brought into range is written with the next change.
        dirty = wasDirty;
        if (adjusted.Count > 0)
        {
            log.Warning($"{what} '{path}' held values out of range, brought into range: {string.Join(", ", adjusted)}.");
        }

        return Outcome.Loaded;
    }

    private void SetLoaded(string key, int? whole, float? number)
    {
        // Names that never came from this game are kept as they are, even past the length a new key may have.
        if (key.Length is 0 or > MaxKeyLength)
        {
            if (whole is { } w) ints[key] = w;
            else floats[key] = number!.Value;
            return;
        }

        if (whole is { } i) SetInt(key, i);
        else SetFloat(key, number!.Value);
    }

    private Outcome Damaged(string path, string what, string reason)
    {
        if (readOnly)
        {
            log.Warning($"{what} '{path}' is unreadable: {reason}. It is left alone, as this session does not save.");
            return Outcome.Damaged;
        }

        try
        {
            var aside = SafeFile.MoveAside(path, DateTime.UtcNow);
            log.Warning($"{what} '{path}' is unreadable: {reason}. It was moved to '{aside}'.");
        }
        catch (Exception e) when (SafeFile.IsDiskError(e))
        {
            readOnly = true;
            log.Warning($"{what} '{path}' is unreadable: {reason}. It could not be moved aside ({e.Message}), so this session does not save.");
        }

        return Outcome.Damaged;
    }
}
