namespace Tandem.Engine.Storage;

/// <summary>
/// The save: ints and floats by key, kept in memory and written to <c>save.json</c> in the data folder.
/// A write goes through a temporary file that is flushed to disk and renamed over the save, and the save it
/// replaces becomes <c>save.json.bak</c>. A save that cannot be read is moved aside (never overwritten),
/// one warning is logged, and the store starts from the backup or fresh. Disk trouble never throws:
/// it is logged once and the store goes on in memory.
/// </summary>
public sealed class KeyValueStore : IKeyValueStore
{
    public const string FileName = "save.json";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly GameLog log;
    private readonly string? backupPath;
    private bool dirty;
    // Set when a damaged save could not be moved aside: writing now would overwrite it, so nothing is written.
    private bool readOnly;
    private bool writeWarned;

    /// <summary>A store saving in <paramref name="folder"/>, or in memory only when it is null.</summary>
    public KeyValueStore(string? folder, GameLog log)
    {
        this.log = log;
        if (folder == null) return;
        try
        {
            var full = Path.GetFullPath(folder);
            FilePath = Path.Combine(full, FileName);
            backupPath = FilePath + ".bak";
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (SafeFile.IsDiskError(e))
        {
            log.Warning($"Save folder '{folder}' cannot be used ({e.Message}); progress is kept in memory only.");
            FilePath = null;
            return;
        }

        Load();
    }

    /// <summary>Where the save lives; null for a store in memory.</summary>
    public string? FilePath { get; }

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
        ArgumentNullException.ThrowIfNull(key);
        var changed = floats.Remove(key);
        if (!ints.TryGetValue(key, out var old) || old != value) changed = true;
        ints[key] = value;
        dirty |= changed;
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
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
        if (FilePath == null || readOnly) return;
        try
        {
            File.Delete(FilePath);
            File.Delete(backupPath!);
            File.Delete(FilePath + ".tmp");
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
        if (!dirty) return;
        // Cleared before the write: after a failure the next change retries, not every frame.
        dirty = false;
        if (FilePath == null || readOnly) return;
        try
        {
            SafeFile.WriteAtomic(FilePath, SaveFormat.Write(ints, floats), backupPath);
            writeWarned = false;
        }
        catch (Exception e) when (SafeFile.IsDiskError(e))
        {
            if (writeWarned) return;
            writeWarned = true;
            log.Warning($"Could not write the save '{FilePath}' ({e.Message}); progress is kept in memory until a write succeeds.");
        }
    }

    private void Load()
    {
        // The save first, then the backup; a damaged file is moved aside so no later write can replace it.
        if (TryLoad(FilePath!, "Save file")) return;
        if (TryLoad(backupPath!, "Backup save"))
        {
            log.Write($"Loaded the backup save '{backupPath}'.");
        }
    }

    /// <summary>True when the file was read; a damaged one is moved aside with one warning.</summary>
    private bool TryLoad(string path, string what)
    {
        string reason;
        try
        {
            var bytes = SafeFile.ReadBounded(path);
            if (bytes == null) return false;
            var (readInts, readFloats) = SaveFormat.Read(bytes);
            foreach (var (key, value) in readInts) ints[key] = value;
            foreach (var (key, value) in readFloats) floats[key] = value;
            return true;
        }
        catch (InvalidDataException e)
        {
            reason = e.Message;
        }
        catch (Exception e) when (SafeFile.IsDiskError(e))
        {
            reason = $"it cannot be read ({e.Message})";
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

        return false;
    }
}
