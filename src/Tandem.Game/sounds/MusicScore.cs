namespace Tandem.Game.Sounds;

/// <summary>
/// What the main music plays: sixteen bars at 100 beats a minute in D major, two bars a chord, with a
/// pentatonic tune that floats in long notes over the first eight bars and climbs in the second eight.
/// The chords lean on the fourth (G) and the relative minor (Bm), which gives the fall its wistful side.
/// </summary>
internal static class MusicScore
{
    public const float Bpm = 100f;
    public const int Bars = 16;
    public const int EighthsPerBar = 8;

    public const float EighthSeconds = 30f / Bpm;
    public const float BarSeconds = EighthSeconds * EighthsPerBar;
    public const float LoopSeconds = BarSeconds * Bars;

    /// <summary>A chord: the pad's voicing, the bass's root and the four tones the music box picks from.</summary>
    public sealed record Chord(string[] Pad, string Root, string[] Arp);

    private static readonly Chord Gmaj7 = new(["G3", "B3", "D4", "F#4"], "G2", ["G5", "B5", "D6", "F#6"]);
    private static readonly Chord DoverFsharp = new(["F#3", "A3", "D4", "E4"], "F#2", ["F#5", "A5", "D6", "E6"]);
    private static readonly Chord Bm7 = new(["F#3", "B3", "D4", "A4"], "B2", ["B4", "D5", "F#5", "A5"]);
    private static readonly Chord Asus4 = new(["E3", "A3", "D4", "E4"], "A2", ["A4", "D5", "E5", "A5"]);
    private static readonly Chord A = new(["E3", "A3", "C#4", "E4"], "A2", ["A4", "C#5", "E5", "A5"]);
    private static readonly Chord Em7 = new(["E3", "G3", "B3", "D4"], "E2", ["E5", "G5", "B5", "D6"]);

    /// <summary>The chord of each bar.</summary>
    public static readonly Chord[] Harmony =
    [
        Gmaj7, Gmaj7, DoverFsharp, DoverFsharp, Bm7, Bm7, Asus4, A,
        Gmaj7, Gmaj7, DoverFsharp, DoverFsharp, Bm7, Bm7, Em7, Asus4,
    ];

    // One line a bar, one token an eighth: a note name starts a note, "-" holds it, "." is a rest.
    private const string Tune = """
        D5 -  -  -  B4 -  A4 -
        B4 -  -  -  -  -  .  .
        A4 -  -  -  F#4 - E4 -
        F#4 - -  -  -  -  .  .
        D5 -  -  -  E5 -  F#5 -
        E5 -  D5 -  B4 -  -  -
        A4 -  -  -  B4 -  D5 -
        E5 -  -  -  -  -  .  .
        F#5 - -  -  E5 -  D5 -
        E5 -  B4 -  D5 -  -  -
        A5 -  -  -  F#5 - E5 -
        F#5 - -  -  D5 -  -  .
        B4 -  D5 -  F#5 - E5 -
        D5 -  -  -  B4 -  A4 -
        B4 -  -  -  A4 -  E4 -
        A4 -  -  -  -  -  .  .
        """;

    /// <summary>The tune as notes: (start, length) in eighths from the loop's start, and the note's name.</summary>
    public static IReadOnlyList<(int At, int Length, string Note)> Melody { get; } = Read(Tune);

    /// <summary>
    /// Reads a grid of tokens, one line a bar and one token an eighth, into notes; a note lasts until the
    /// next token that is not "-". A line of the wrong length would shift every note after it, so it is refused.
    /// </summary>
    public static List<(int At, int Length, string Note)> Read(string grid)
    {
        var tokens = new List<string>();
        foreach (var line in grid.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var bar = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (bar.Length != EighthsPerBar) throw new FormatException($"The bar '{line}' has {bar.Length} eighths, not {EighthsPerBar}.");
            tokens.AddRange(bar);
        }
        var notes = new List<(int At, int Length, string Note)>();
        for (var i = 0; i < tokens.Count; i++)
        {
            if (tokens[i] is "-" or ".") continue;
            var length = 1;
            while (i + length < tokens.Count && tokens[i + length] == "-") length++;
            notes.Add((i, length, tokens[i]));
        }
        return notes;
    }
}
