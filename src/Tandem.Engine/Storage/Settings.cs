using System.Text.Json;

namespace Tandem.Engine.Storage;

/// <summary>
/// The desktop's own choices, in <c>settings.json</c> beside the save:
/// <c>{"version":1,"screenShake":true,"volume":1,"fullscreen":false,"renderScale":"auto","showFps":false}</c>. A missing entry keeps its default;
/// a damaged file is moved aside with a warning and the defaults are used. Saving never throws.
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.json";
    private const int Version = 1;

    private readonly GameLog? log;
    private float volume = 1;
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

    public bool Fullscreen { get; set; }

    /// <summary>The frames-per-second readout in the corner; off unless the player asks for it.</summary>
    public bool ShowFps { get; set; }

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
            settings.Read(bytes);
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
        try
        {
            var aside = SafeFile.MoveAside(settings.FilePath!, DateTime.UtcNow);
            log.Warning($"Settings file '{settings.FilePath}' is unreadable: {reason}. It was moved to '{aside}'; using defaults.");
        }
        catch (Exception e) when (SafeFile.IsDiskError(e))
        {
            log.Warning($"Settings file '{settings.FilePath}' is unreadable: {reason}. Using defaults; it could not be moved aside ({e.Message}).");
        }

        return defaults;
    }

    public void Save()
    {
        if (FilePath == null || leftAlone) return;
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", Version);
            json.WriteBoolean("screenShake", ScreenShake);
            json.WriteNumber("volume", Volume);
            json.WriteBoolean("fullscreen", Fullscreen);
            if (RenderScale is { } scale) json.WriteNumber("renderScale", scale);
            else json.WriteString("renderScale", "auto");
            json.WriteBoolean("showFps", ShowFps);
            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        try
        {
            SafeFile.WriteAtomic(FilePath, buffer.ToArray(), backupPath: null);
        }
        catch (Exception e) when (SafeFile.IsDiskError(e))
        {
            log?.Warning($"Could not write the settings '{FilePath}' ({e.Message}).");
        }
    }

    private void Read(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it is not a JSON object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var number) || number != Version)
        {
            throw new InvalidDataException($"it has no format version {Version}");
        }

        if (root.TryGetProperty("screenShake", out var shake)) ScreenShake = ReadBool(shake, "screenShake");
        if (root.TryGetProperty("fullscreen", out var fullscreen)) Fullscreen = ReadBool(fullscreen, "fullscreen");
        if (root.TryGetProperty("showFps", out var showFps)) ShowFps = ReadBool(showFps, "showFps");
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
    }

    private static bool ReadBool(JsonElement element, string name) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new InvalidDataException($"\"{name}\" is not true or false"),
    };
}
