using System.Text.Json;

namespace Tandem.Engine.Storage;

/// <summary>How the on-screen turn buttons show: after a mouse or touch (hidden while keys or a pad play), always, never.</summary>
public enum OnScreenControls { Automatic, Always, Never }

/// <summary>
/// The desktop's own choices, in <c>settings.json</c> beside the save:
/// <c>{"version":1,"screenShake":true,"volume":1,"musicVolume":1,"effectsVolume":1,"reducedFlashing":false,
/// "fullscreen":false,"showFps":false,"onScreenControls":"automatic","keys":{"turnLeft":["Left","A"],...},"renderScale":"auto",
/// "window":{"x":..,"y":..,"width":..,"height":..}}</c>. A missing entry keeps its default. An entry that is
/// wrong (a string for a number, a volume below 0 or above 1, a key the game does not know, two turns on one
/// key) takes its default, the file is kept aside as it was and rewritten, and one warning names the entries.
/// A file that is not a settings object at all is moved aside and the defaults are used. Saving never throws.
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.json";
    private const int Version = 1;

    /// <summary>The largest window side the file may give (larger is taken as damage).</summary>
    public const int MaxWindowSide = 16384;

    private readonly GameLog? log;
    private float volume = 1;
    private float musicVolume = 1;
    private float effectsVolume = 1;
    private float? renderScale;
    // Set when the file could not be read (not damaged: unreadable); it is left alone, so it is never written.
    private bool leftAlone;

    /// <summary>Default settings that are never written.</summary>
    public Settings()
    {
    }

    private Settings(string path, GameLog log)
    {
        FilePath = path;
        this.log = log;
    }

    public string? FilePath { get; }

    public bool ScreenShake { get; set; } = true;

    /// <summary>Master volume, clamped to 0..1; a NaN is taken as full volume.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 1 : Math.Clamp(value, 0, 1);
    }

    /// <summary>The music's loudness, 0..1 (a NaN is full).</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = float.IsNaN(value) ? 1 : Math.Clamp(value, 0, 1);
    }

    /// <summary>Every other sound's loudness, 0..1 (a NaN is full).</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = float.IsNaN(value) ? 1 : Math.Clamp(value, 0, 1);
    }

    /// <summary>No screen glitch, and the bloom's pulses (boost, hug, strike) kept soft.</summary>
    public bool ReducedFlashing { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>The frames-per-second readout in the corner.</summary>
    public bool ShowFps { get; set; }

    public OnScreenControls OnScreenControls { get; set; } = OnScreenControls.Automatic;

    public KeyBindings Keys { get; } = new();

    /// <summary>The window's place and size when it was last closed, or null before the first close.</summary>
    public WindowPlacement? Window { get; set; }

    /// <summary>
    /// Keeps a change made on the settings page. The game and the host read the settings every frame, so the change
    /// has already taken effect; this only writes it.
    /// </summary>
    public void Commit() => Save();

    /// <summary>
    /// The share of the window's size the 3D picture is drawn at, <see cref="LowestRenderScale"/>..1; null (written
    /// "auto", the default) lets the game choose it from its frame times. The interface is always drawn full size.
    /// </summary>
    public float? RenderScale
    {
        get => renderScale;
        set => renderScale = value is { } s ? (float.IsNaN(s) ? 1f : Math.Clamp(s, LowestRenderScale, 1f)) : null;
    }

    public const float LowestRenderScale = 0.5f;

    public static Settings Load(string folder, GameLog log)
    {
        var settings = new Settings(Path.Combine(folder, FileName), log);
        string reason;
        try
        {
            var bytes = SafeFile.ReadBounded(settings.FilePath!);
            if (bytes == null) return settings;
            var bad = settings.Read(bytes);
            if (bad.Count == 0) return settings;
            reason = $"{string.Join(", ", bad)} {(bad.Count == 1 ? "is" : "are")} not valid";
            settings.KeepAside(reason, "those take their defaults");
            settings.Save();
            return settings;
        }
        catch (InvalidDataException e)
        {
            reason = e.Message;
        }
        catch (JsonException e)
        {
            reason = $"it is not valid JSON ({e.Message})";
        }
        catch (Exception e) when (SafeFile.IsDiskError(e))
        {
            // A file the game may not read is not damaged: it stays as it is and is not written over.
            log.Warning($"Settings file '{settings.FilePath}' cannot be read ({e.Message}); using defaults and leaving it alone.");
            return new Settings(settings.FilePath!, log) { leftAlone = true };
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            reason = $"it cannot be read as settings ({e.Message})";
        }

        var defaults = new Settings(settings.FilePath!, log);
        defaults.KeepAside($"it is unreadable: {reason}", "using defaults");
        return defaults;
    }

    /// <summary>
    /// Writes default settings into memory and reads them back, once, writing and logging nothing: the first use of
    /// the JSON reader compiles its code (10–15 ms on a desktop), so a window's launch does this on a worker while the
    /// command line is read, and the player's file is then read at once.
    /// </summary>
    public static void Rehearse()
    {
        var defaults = new Settings { Window = new WindowPlacement(0, 0, 1, 1) };
        _ = new Settings().Read(defaults.ToJson());
    }

    public void Save()
    {
        if (FilePath == null || leftAlone) return;
        var text = ToJson();
        try
        {
            SafeFile.WriteAtomic(FilePath, text, backupPath: null);
        }
        catch (Exception e) when (SafeFile.IsDiskError(e))
        {
            log?.Warning($"Could not write the settings '{FilePath}' ({e.Message}).");
        }
    }

    private byte[] ToJson()
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", Version);
            json.WriteBoolean("screenShake", ScreenShake);
            json.WriteNumber("volume", Volume);
            json.WriteNumber("musicVolume", MusicVolume);
            json.WriteNumber("effectsVolume", EffectsVolume);
            json.WriteBoolean("reducedFlashing", ReducedFlashing);
            json.WriteBoolean("fullscreen", Fullscreen);
            json.WriteBoolean("showFps", ShowFps);
            json.WriteString("onScreenControls", OnScreenControls.ToString().ToLowerInvariant());
            json.WriteStartObject("keys");
            foreach (var action in KeyBindings.Actions)
            {
                json.WriteStartArray(KeyBindings.FileName(action));
                foreach (var key in Keys[action]) json.WriteStringValue(key);
                json.WriteEndArray();
            }
            json.WriteEndObject();
            if (Window is { } w)
            {
                json.WriteStartObject("window");
                json.WriteNumber("x", w.X);
                json.WriteNumber("y", w.Y);
                json.WriteNumber("width", w.Width);
                json.WriteNumber("height", w.Height);
                json.WriteEndObject();
            }
            if (RenderScale is { } scale) json.WriteNumber("renderScale", scale);
            else json.WriteString("renderScale", "auto");
            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void KeepAside(string reason, string outcome)
    {
        try
        {
            var aside = SafeFile.MoveAside(FilePath!, DateTime.UtcNow);
            log!.Warning($"Settings file '{FilePath}': {reason}. It was moved to '{aside}'; {outcome}.");
        }
        catch (Exception e) when (SafeFile.IsDiskError(e))
        {
            log!.Warning($"Settings file '{FilePath}': {reason}; {outcome}. It could not be moved aside ({e.Message}).");
        }
    }

    /// <summary>Reads every entry it can; returns the names of those that were wrong (they keep their defaults).</summary>
    private List<string> Read(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it is not a JSON object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var number) || number != Version)
        {
            throw new InvalidDataException($"it has no format version {Version}");
        }

        // The master volume and the two switches were here first: a wrong type is damage, as it always was.
        if (root.TryGetProperty("screenShake", out var shake)) ScreenShake = ReadBool(shake, "screenShake");
        if (root.TryGetProperty("fullscreen", out var fullscreen)) Fullscreen = ReadBool(fullscreen, "fullscreen");
        if (root.TryGetProperty("volume", out var level))
        {
            if (level.ValueKind != JsonValueKind.Number || !level.TryGetSingle(out var value))
            {
                throw new InvalidDataException("\"volume\" is not a number");
            }

            Volume = value;
        }

        if (root.TryGetProperty("renderScale", out var scale))
        {
            if (scale.ValueKind == JsonValueKind.String && scale.ValueEquals("auto")) RenderScale = null;
            else if (scale.ValueKind == JsonValueKind.Number && scale.TryGetSingle(out var share)) RenderScale = share;
            else throw new InvalidDataException("\"renderScale\" is not \"auto\" or a number");
        }

        var bad = new List<string>();
        Entry(root, "musicVolume", bad, e => Take(ReadLevel(e), v => MusicVolume = v));
        Entry(root, "effectsVolume", bad, e => Take(ReadLevel(e), v => EffectsVolume = v));
        Entry(root, "reducedFlashing", bad, e => Take(TryBool(e), b => ReducedFlashing = b));
        Entry(root, "showFps", bad, e => Take(TryBool(e), b => ShowFps = b));
        Entry(root, "onScreenControls", bad, e =>
        {
            if (e.ValueKind != JsonValueKind.String) return false;
            var text = e.GetString();
            foreach (var mode in Enum.GetValues<OnScreenControls>())
            {
                if (!string.Equals(mode.ToString(), text, StringComparison.OrdinalIgnoreCase)) continue;
                OnScreenControls = mode;
                return true;
            }
            return false;
        });
        Entry(root, "keys", bad, Keys.TryRead);
        Entry(root, "window", bad, e => Take(WindowPlacement.TryRead(e), w => Window = w));
        return bad;
    }

    /// <summary>Sets a value that was read well; false for one that was not.</summary>
    private static bool Take<T>(T? value, Action<T> set) where T : struct
    {
        if (value is not { } v) return false;
        set(v);
        return true;
    }

    private static void Entry(JsonElement root, string name, List<string> bad, Func<JsonElement, bool> read)
    {
        if (root.TryGetProperty(name, out var element) && !read(element)) bad.Add($"\"{name}\"");
    }

    /// <summary>A loudness in 0..1; anything else (a string, NaN written as text, below 0, above 1) is wrong.</summary>
    private static float? ReadLevel(JsonElement element) =>
        element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out var value) && value is >= 0 and <= 1
            ? (float)value
            : null;

    private static bool? TryBool(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    private static bool ReadBool(JsonElement element, string name) =>
        TryBool(element) ?? throw new InvalidDataException($"\"{name}\" is not true or false");
}

/// <summary>Where the window was and how big, in screen pixels.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    // Far past any desktop: a place beyond it is damage, not a monitor.
    private const int MaxOffset = 1_000_000;

    internal static WindowPlacement? TryRead(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) return null;
        int? Int(string name) => element.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number
            && v.TryGetInt32(out var n) ? n : null;
        if (Int("x") is not { } x || Int("y") is not { } y || Int("width") is not { } width || Int("height") is not { } height)
            return null;
        if (Math.Abs(x) > MaxOffset || Math.Abs(y) > MaxOffset) return null;
        if (width is < 1 or > Settings.MaxWindowSide || height is < 1 or > Settings.MaxWindowSide) return null;
        return new WindowPlacement(x, y, width, height);
    }
}
