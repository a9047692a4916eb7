using System.Globalization;

namespace Tandem.Engine.Storage;

/// <summary>Whether a known key holds a whole number or a float.</summary>
public enum StoredType { Int, Float }

/// <summary>One key the game knows: its type and the range of values that make sense for it.</summary>
public readonly record struct StoredKey(string Name, StoredType Type, double Min, double Max)
{
    public int ClampInt(int value) => (int)Math.Clamp(value, Min, Max);

    /// <summary>In range and finite; a NaN becomes the lowest value.</summary>
    public float ClampFloat(float value) => float.IsNaN(value) ? (float)Min : (float)Math.Clamp(value, Min, Max);

    public string Describe() =>
        string.Create(CultureInfo.InvariantCulture, $"{Name} ({(Type == StoredType.Int ? "a whole number" : "a number")} from {Min} to {Max})");
}

/// <summary>
/// The keys a game stores, with their types and sane ranges: the store keeps every known value inside its range
/// on load and on each write, so a hand-edited save or a run near a limit can never wrap a count or store a NaN.
/// Keys the table does not name are kept as they are.
/// </summary>
public sealed class StoredKeys
{
    private readonly Dictionary<string, StoredKey> keys = new(StringComparer.Ordinal);

    public StoredKeys(IEnumerable<StoredKey> known)
    {
        foreach (var key in known) keys.Add(key.Name, key);
    }

    public IEnumerable<StoredKey> All => keys.Values;

    public bool TryGet(string name, out StoredKey key) => keys.TryGetValue(name, out key);
}
