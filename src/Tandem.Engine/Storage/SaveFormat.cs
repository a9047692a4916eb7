using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Tandem.Engine.Storage;

/// <summary>
/// The save file's text: <c>{"version":2,"ints":{"SessionCount":3},"floats":{"Highscore":120},"checksum":"…"}</c>.
/// The checksum is a SHA-256 of every key and value (not of the spacing), so a changed bit anywhere in what
/// the save holds is found, and a save that still reads is exactly the one written. Saves of version 1 (the
/// same without a checksum) still load. Floats are written in their shortest round-trip form so they read back
/// with the same bits; JSON has no NaN or infinities, so those are written as "NaN", "Infinity", "-Infinity".
/// </summary>
internal static class SaveFormat
{
    public const int Version = 2;
    public const int FirstVersion = 1;

    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 8 };

    public static byte[] Write(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, float> floats)
    {
        var sortedInts = ints.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
        var sortedFloats = floats.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", Version);
            json.WriteStartObject("ints");
            // Sorted keys keep the file stable from one write to the next, which makes it easy to compare.
            foreach (var (key, value) in sortedInts) json.WriteNumber(key, value);
            json.WriteEndObject();
            json.WriteStartObject("floats");
            foreach (var (key, value) in sortedFloats) WriteFloat(json, key, value);
            json.WriteEndObject();
            json.WriteString("checksum", Checksum(sortedInts, sortedFloats));
            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a save. Any flaw makes the whole file unreadable (<see cref="InvalidDataException"/> says why):
    /// our writer never produces a wrong type, so one means the file was damaged or hand-edited, and keeping
    /// the rest of such a file is less safe than falling back to the backup with the damaged copy kept aside.
    /// Nothing else is thrown, whatever the bytes.
    /// </summary>
    public static (Dictionary<string, int> Ints, Dictionary<string, float> Floats) Read(byte[] bytes)
    {
        try
        {
            return ReadChecked(bytes);
        }
        catch (InvalidDataException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A reader fault on strange bytes is still strange bytes: the file is damaged, not the game.
            throw new InvalidDataException($"it cannot be read as a save ({e.GetType().Name}: {e.Message})", e);
        }
    }

    private static (Dictionary<string, int> Ints, Dictionary<string, float> Floats) ReadChecked(byte[] bytes)
    {
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Encoding.UTF8.Preamble)) text = text[Encoding.UTF8.Preamble.Length..];
        if (text.Span.Trim(" \t\r\n"u8).IsEmpty) throw new InvalidDataException("it is empty");
        if (!Utf8.IsValid(text.Span)) throw new InvalidDataException("it is not UTF-8 text");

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
            if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var number) || number is not (FirstVersion or Version))
            {
                throw new InvalidDataException($"its format version is {Clip(version)}, this game reads {FirstVersion} and {Version}");
            }

            foreach (var property in root.EnumerateObject())
            {
                var known = property.Name is "version" or "ints" or "floats" || (number == Version && property.Name == "checksum");
                if (!known) throw new InvalidDataException($"it holds \"{Clip(property.Name)}\", which a version {number} save never has");
            }

            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var entry in Section(root, "ints"))
            {
                if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var value))
                {
                    throw new InvalidDataException($"int key \"{Clip(entry.Name)}\" holds {Clip(entry.Value)}, not a 32-bit int");
                }

                if (!ints.TryAdd(entry.Name, value)) throw new InvalidDataException($"int key \"{Clip(entry.Name)}\" appears twice");
            }

            var floats = new Dictionary<string, float>(StringComparer.Ordinal);
            foreach (var entry in Section(root, "floats"))
            {
                if (!TryReadFloat(entry.Value, out var value))
                {
                    throw new InvalidDataException($"float key \"{Clip(entry.Name)}\" holds {Clip(entry.Value)}, not a 32-bit float");
                }

                if (ints.ContainsKey(entry.Name)) throw new InvalidDataException($"key \"{Clip(entry.Name)}\" is both an int and a float");
                if (!floats.TryAdd(entry.Name, value)) throw new InvalidDataException($"float key \"{Clip(entry.Name)}\" appears twice");
            }

            if (number == Version)
            {
                if (!root.TryGetProperty("checksum", out var stored) || stored.ValueKind != JsonValueKind.String)
                {
                    throw new InvalidDataException("it has no checksum");
                }

                var expected = Checksum(
                    ints.OrderBy(p => p.Key, StringComparer.Ordinal).ToList(),
                    floats.OrderBy(p => p.Key, StringComparer.Ordinal).ToList());
                if (!string.Equals(stored.GetString(), expected, StringComparison.Ordinal))
                {
                    throw new InvalidDataException("its checksum does not match what it holds");
                }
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

    /// <summary>SHA-256 over each key's section, length-prefixed name and value bits, in key order; lower-case hex.</summary>
    private static string Checksum(List<KeyValuePair<string, int>> ints, List<KeyValuePair<string, float>> floats)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> word = stackalloc byte[4];
        foreach (var (key, value) in ints) Add(hash, (byte)'i', key, value, word);
        foreach (var (key, value) in floats) Add(hash, (byte)'f', key, BitConverter.SingleToInt32Bits(value), word);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static void Add(IncrementalHash hash, byte section, string key, int bits, Span<byte> word)
    {
        var name = Encoding.UTF8.GetBytes(key);
        hash.AppendData([section]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(word, name.Length);
        hash.AppendData(word);
        hash.AppendData(name);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(word, bits);
        hash.AppendData(word);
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

    private static string Clip(JsonElement element) => Clip(element.GetRawText());

    private static string Clip(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";
}
