using System.Collections.Concurrent;

namespace Tandem.Engine.Sequences;

/// <summary>One running timed sequence: its routine, its owner, where it waits.</summary>
public sealed class Sequence
{
    internal Sequence(Behaviour owner, string name, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Name = name;
        Routine = routine;
    }

    public Behaviour Owner { get; }

    public string Name { get; }

    public bool IsDone { get; internal set; }

    internal IEnumerator<Wait> Routine { get; }

    /// <summary>Scaled time at which a seconds-wait ends; NaN while waiting a frame.</summary>
    internal double ResumeAt { get; set; } = double.NaN;

    /// <summary>The frame in which the sequence last stepped; it never steps twice in one frame.</summary>
    internal long SteppedFrame { get; set; }

    public override string ToString() => Name;
}

/// <summary>Turns the text of a start call, "SpawnLevel_3(spawnDirection)", into the name "SpawnLevel_3".</summary>
public static class SequenceNames
{
    // A start call's text is the same at every start, so its name is worked out once, not on every start.
    private static readonly ConcurrentDictionary<string, string> names = new(StringComparer.Ordinal);

    public static string FromExpression(string expression) => names.GetOrAdd(expression, Parse);

    private static string Parse(string expression)
    {
        var span = expression.AsSpan().Trim();
        var paren = span.IndexOf('(');
        if (paren >= 0) span = span[..paren];
        var dot = span.LastIndexOf('.');
        if (dot >= 0) span = span[(dot + 1)..];
        return span.ToString();
    }
}
