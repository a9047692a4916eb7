using System.Reflection;

namespace Tandem.Game.Tests.Reliability;

/// <summary>
/// How many handlers each of the game's static events holds. The game keeps no count of its own, so this reads
/// the events' backing fields (a field-like event stores its delegate in a field of the same name); finding them
/// by reflection means an event added later is watched too.
/// </summary>
internal static class StaticEvents
{
    public static readonly (string Name, FieldInfo Field)[] Fields = Find();

    /// <summary>"Owner.Event" of every static event in the game's assembly.</summary>
    public static IEnumerable<string> Names => Fields.Select(f => f.Name);

    public static SortedDictionary<string, int> Subscribers()
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (name, field) in Fields) counts[name] = (field.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
        return counts;
    }

    public static string Describe(IDictionary<string, int> counts) => string.Join(", ", counts.Select(c => $"{c.Key}={c.Value}"));

    private static (string, FieldInfo)[] Find()
    {
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<(string, FieldInfo)>();
        foreach (var type in typeof(GameManager).Assembly.GetTypes())
            foreach (var e in type.GetEvents(statics))
                if (type.GetField(e.Name, statics) is { } field) found.Add(($"{type.Name}.{e.Name}", field));
        return [.. found.OrderBy(f => f.Item1, StringComparer.Ordinal)];
    }
}
