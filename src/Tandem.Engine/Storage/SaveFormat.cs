using System.Text;
using System.Text.Json;

namespace Tandem.Engine.Storage;

/// <summary>
/// The save file's text: <c>{"version":1,"ints":{"SessionCount":3},"floats":{"Highscore":120}}</c>.
/// Floats are written in their shortest round-trip form so they read back with the same bits; JSON has no
/// NaN or infinities, so those are written as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class SaveFormat
{
    public const int Version = 1;

    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 8 };

    public static byte[] Write(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, float> floats)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", Version);
            json.WriteStartObject("ints");
            // Sorted keys keep the file stable from one write to the next, which makes it easy to compare.
            foreach (var (key, value) in ints.OrderBy(p => p.Key, StringComparer.Ordinal)) json.WriteNumber(key, value);
            json.WriteEndObject();
            json.WriteStartObject("floats");
            foreach (var (key, value) in floats.OrderBy(p => p.Key, StringComparer.Ordinal)) WriteFloat(json, key, value);
            json.WriteEndObject();
            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a save. Any flaw makes the whole file unreadable (<see cref="InvalidDataException"/> says why):
    /// our writer never produces a wrong type, so one means the file was damaged or hand-edited, and keeping
    /// the rest of such a file is less safe than falling back to the backup with the damaged copy kept aside.
    /// </summary>
    public static (Dictionary<string, int> Ints, Dictionary<string, float> Floats) Read(byte[] bytes)
    {
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Encoding.UTF8.Preamble)) text = text[Encoding.UTF8.Preamble.Length..];
        if (text.Span.Trim(" \t\r\n"u8).IsEmpty) throw new InvalidDataException("it is empty");

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"it is not valid JSON ({e.Message})");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"it is {Describe(root)}, not a JSON object");
            if (!root.TryGetProperty("version", out var version)) throw new InvalidDataException("it has no format version");
            if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var number) || number != Version)
            {
                throw new InvalidDataException($"its format version is {version.GetRawText()}, this game reads {Version}");
            }

            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var entry in Section(root, "ints"))
            {
                if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var value))
                {
                    throw new InvalidDataException($"int key \"{entry.Name}\" holds {Clip(entry.Value)}, not a 32-bit int");
                }

                if (!ints.TryAdd(entry.Name, value)) throw new InvalidDataException($"int key \"{entry.Name}\" appears twice");
            }

            var floats = new Dictionary<string, float>(StringComparer.Ordinal);
            foreach (var entry in Section(root, "floats"))
            {
                if (!TryReadFloat(entry.Value, out var value))
                {
                    throw new InvalidDataException($"float key \"{entry.Name}\" holds {Clip(entry.Value)}, not a 32-bit float");
                }

                if (ints.ContainsKey(entry.Name)) throw new InvalidDataException($"key \"{entry.Name}\" is both an int and a float");
                if (!floats.TryAdd(entry.Name, value)) throw new InvalidDataException($"float key \"{entry.Name}\" appears twice");
            }

            return (ints, floats);
        }
    }

    internal static void WriteFloat(Utf8JsonWriter json, string key, float value)
    {
        if (float.IsFinite(value)) json.WriteNumber(key, value);
        else json.WriteString(key, float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }

    internal static bool TryReadFloat(JsonElement element, out float value)
    {
        value = 0;
        switch (element.ValueKind)
        {
            // A number beyond float range would parse as an infinity; our writer spells those as strings.
            case JsonValueKind.Number:
                return element.TryGetSingle(out value) && float.IsFinite(value);
            case JsonValueKind.String:
                var name = element.GetString();
                value = name switch
                {
                    "NaN" => float.NaN,
                    "Infinity" => float.PositiveInfinity,
                    "-Infinity" => float.NegativeInfinity,
                    _ => 0,
                };
                return name is "NaN" or "Infinity" or "-Infinity";
            default:
                return false;
        }
    }

    private static JsonElement.ObjectEnumerator Section(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var section) || section.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"\"{name}\" is missing or not an object");
        }

        return section.EnumerateObject();
    }

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Clip(JsonElement element)
    {
        var raw = element.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "...";
    }
}
