using System.Text.Json;
using Xunit.Abstractions;
using static Tandem.Desktop.Tests.Render.TextContrast;

namespace Tandem.Desktop.Tests.Render;

/// <summary>
/// The run's texts and the score card, read off real window pictures (540×960): every text of the HUD must
/// keep a contrast of 4.5:1 against what is right behind it in calm play, in a hug, in a boost and in a special
/// level's tint, and the card's texts must read over the falling bodies with nothing of them drawn over it.
/// The bar is 4.5:1; the game's plates give 6:1 and more, so a loaded machine's late frame does not fail it.
/// </summary>
public sealed class InterfaceContrastTests(ITestOutputHelper output)
{
    private const double Readable = 4.5;

    // Where the HUD's texts stand at 540×960 (the canvas at half scale): inside each plate, clear of the gaps
    // between plates and of the icons beside them, a little wider for the score's pulse.
    private static readonly Box[] Hud =
    [
        new("score", 60, 50, 480, 145),
        new("multiplier", 28, 40, 100, 70),
        new("level", 28, 84, 112, 106),
        new("collected", 320, 38, 445, 72),
        new("shield price", 231, 878, 347, 918),
    ];

    // The score card's texts at 540×960, and the card between them.
    private static readonly Box[] Card =
    [
        new("heading", 60, 355, 480, 415),
        new("number", 60, 410, 480, 520),
        new("best", 60, 545, 480, 582),
        new("quote", 60, 598, 480, 636),
    ];

    public static TheoryData<string, string[], double[]> States() => new()
    {
        // A calm stretch of the run, then a boost the dodger takes (it keeps flying through it).
        { "calm and boost", ["--bot", "dodger", "--place", "Prefabs/Collectables/Collectable_Boost_1@0", "--quit-after", "19"], [8, 15.5, 16, 16.5, 17, 17.5, 18] },
        // Both controls held from three seconds into the menu: the hug's dark vignette.
        { "hug", ["--bot", "idle", "--input", "HUG", "--quit-after", "11"], [9, 10] },
        // A special level's tint (the lavender of level 13).
        { "special", ["--bot", "idle", "--special", "13", "--quit-after", "11"], [9.5, 10.5] },
    };

    [SkippableTheory]
    [MemberData(nameof(States))]
    public void The_run_s_texts_read_in_every_state(string state, string[] args, double[] at)
    {
        using var played = Play(args, at);
        var dark = 0;
        var judged = 0;
        var unread = new List<string>();
        foreach (var (time, picture) in played.Pictures)
        {
            // The bot can be struck on a loaded machine, whose frames it plays differently: a picture from after the
            // run ended shows no run, and its texts are the card's test's.
            if (played.AfterTheRun(time))
            {
                output.WriteLine($"{state} at {time} s: the run had ended");
                continue;
            }
            judged++;
            // The vignette of a hug or a boost darkens the corners; count the pictures that show it.
            if (Luminance(picture.Pixel(5, 5)) < 0.25) dark++;
            foreach (var box in Hud)
            {
                var ratio = Of(picture, box);
                output.WriteLine($"{state} at {time} s: {box.Name} {ratio:F1}:1");
                if (ratio < Readable) unread.Add($"at {time} s the {box.Name} reads only {ratio:F2}:1 ({Describe(picture, box)})");
            }
        }
        // Every text of every picture is judged before a failure is reported, so its message tells one faded text
        // from a whole interface gone, and it carries what the game logged meanwhile.
        played.Check(unread.Count == 0, () => $"{state}: {string.Join("; ", unread)}.");
        played.Check(judged > 0, () => $"The {state} run ended before any of its pictures.");
        if (state is "hug" or "calm and boost")
            played.Check(dark > 0, () => $"None of the {judged} pictures of the {state} run showed the dark vignette, so the test saw no hug or boost.");
        played.Passed();
    }

    [SkippableFact]
    public void The_score_card_reads_over_the_falling_bodies()
    {
        // A bar laid in the idle pair's path strikes it a few seconds into the run; the card then holds ~3.5 s,
        // fading in and out at its ends. Where that falls among the pictures moves with the machine's start, so
        // they come every half second.
        using var played = Play(["--bot", "idle", "--place", "Prefabs/Obstacles/Obstacle_Big_1@0", "--quit-after", "21"],
            [.. Enumerable.Range(0, 15).Select(i => 13 + i * 0.5)]);
        var pictures = played.Pictures;
        // The card's texts fade in over its first moments (the quote last) and out with the card at its end: it is
        // judged where it has settled, up a second (two pictures) before, and has not begun to go, up half a second after.
        var shown = pictures.Select(p => CardShown(p.Picture)).ToArray();
        var cards = Enumerable.Range(2, Math.Max(0, pictures.Count - 3))
            .Where(i => shown[i - 2] && shown[i] && shown[i + 1]).Select(i => pictures[i]).ToList();
        played.Check(cards.Count >= 2, () => $"The card stayed up in only {cards.Count} of {pictures.Count} pictures.");
        foreach (var (time, picture) in cards)
        {
            foreach (var box in Card)
            {
                var ratio = Of(picture, box);
                output.WriteLine($"card at {time} s: {box.Name} {ratio:F1}:1");
                played.Check(ratio >= Readable, () => $"Card at {time} s: the {box.Name} reads only {ratio:F2}:1 ({Describe(picture, box)}).");
            }
            // Nothing of the scene shows through or over the card: beside its texts it is plain white.
            var plain = PlainShare(picture, 50, 340, 490, 660, Card);
            played.Check(plain > 0.97, () => $"Card at {time} s: only {plain:P1} of the card is plain white.");
        }
        played.Passed();
    }

    /// <summary>The card is up when the middle of the window, between its texts, is white.</summary>
    private static bool CardShown(PngImage picture) =>
        PlainShare(picture, 60, 530, 480, 545, []) > 0.95 && PlainShare(picture, 60, 585, 480, 597, []) > 0.95;

    private static double PlainShare(PngImage picture, int x0, int y0, int x1, int y1, Box[] except)
    {
        int plain = 0, all = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (except.Any(b => x >= b.X0 && x < b.X1 && y >= b.Y0 && y < b.Y1)) continue;
                // The card's rounded corners let the dim show at its very corners.
                if (Corner(x, y, x0, y0, x1, y1, 70)) continue;
                all++;
                var (r, g, b) = picture.Pixel(x, y);
                if (r > 240 && g > 240 && b > 240) plain++;
            }
        }
        return all == 0 ? 0 : (double)plain / all;
    }

    private static bool Corner(int x, int y, int x0, int y0, int x1, int y1, int radius)
    {
        var dx = Math.Max(Math.Max(x0 + radius - x, x - (x1 - 1 - radius)), 0);
        var dy = Math.Max(Math.Max(y0 + radius - y, y - (y1 - 1 - radius)), 0);
        return dx > 0 && dy > 0;
    }

    /// <summary>Plays the window at 540×960 with a run started at once and pictures it at each time.</summary>
    private static Played Play(string[] args, double[] at)
    {
        var display = VirtualDisplay.Find(out var whyNot);
        Skip.If(display is null, $"The picture test needs a display: {whyNot}.");
        var folder = Directory.CreateTempSubdirectory("tandem-contrast-");
        var played = new Played(folder);
        using (display)
        {
            var data = Path.Combine(folder.FullName, "data");
            var prepared = TandemProcess.Run(null, "sim", "--data-dir", data, "--set", "TutorialCheck=1", "--seconds", "1");
            played.Check(prepared.ExitCode == 0, () => $"Preparing the store failed ({prepared.ExitCode}):\n{prepared.Errors}");
            var hug = Path.Combine(folder.FullName, "hug.txt");
            File.WriteAllText(hug, "3 left-down\n3 right-down\n");

            // Its frame timings (--stats) go into a failure's message beside its log.
            var all = new List<string> { "--data-dir", data, "--seed", "5", "--start", "--stats" };
            all.AddRange(args.Select(a => a == "HUG" ? hug : a));
            var shots = at.Select(t => (Time: t, Path: Path.Combine(folder.FullName, $"at-{t:F1}.png"))).ToList();
            foreach (var shot in shots) all.AddRange(["--shot", FormattableString.Invariant($"{shot.Time}:{shot.Path}")]);
            played.Launched = DateTime.UtcNow;
            var window = TandemProcess.Run(display!.Name, [.. all]);
            played.RunEnded = RunEnded(Path.Combine(data, "analytics.jsonl"), played.Launched);
            played.Log = Path.Combine(data, "tandem.log");
            played.Output = window.Output.Trim();
            played.Check(window.ExitCode == 0, () => $"The window exited with {window.ExitCode}:\n{window.Output}\n{window.Errors}");

            played.Pictures = shots.Where(s => File.Exists(s.Path)).Select(s => (s.Time, PngImage.Read(s.Path))).ToList();
            played.Check(played.Pictures.Count == shots.Count, () => $"Only {played.Pictures.Count} of {shots.Count} pictures were taken.");
            return played;
        }
    }

    /// <summary>When the window's game recorded its run's end (its analytics line), or null when the run went on to the close.</summary>
    private static DateTime? RunEnded(string analytics, DateTime launched)
    {
        if (!File.Exists(analytics)) return null;
        foreach (var line in File.ReadLines(analytics))
        {
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            if (root.GetProperty("event").GetString() != "game_finished") continue;
            // The store's preparation played headless into the same folder first.
            var at = root.GetProperty("utc").GetDateTime().ToUniversalTime();
            if (at > launched) return at;
        }
        return null;
    }

    /// <summary>
    /// One window run's pictures. Its folder goes once the test has judged them all and passed; a failure keeps it
    /// for a look, and its message names the folder and carries the game's own log of the run.
    /// </summary>
    private sealed class Played(DirectoryInfo folder) : IDisposable
    {
        private bool passed;

        public List<(double Time, PngImage Picture)> Pictures { get; set; } = [];

        public string? Log { get; set; }

        public string Output { get; set; } = "";

        public DateTime Launched { get; set; }

        public DateTime? RunEnded { get; set; }

        /// <summary>
        /// Whether the picture at <paramref name="seconds"/> from launch may come from after the run ended: it is
        /// taken on the first frame from then on, and the window's clock starts a little after the process is made.
        /// </summary>
        public bool AfterTheRun(double seconds) => RunEnded is { } end && Launched.AddSeconds(seconds) > end.AddSeconds(-0.25);

        public void Passed() => passed = true;

        public void Check(bool ok, Func<string> what)
        {
            if (!ok) Assert.Fail(Failure(what()));
        }

        private string Failure(string what)
        {
            var log = Log is not null && File.Exists(Log)
                ? string.Join("\n", File.ReadLines(Log).Where(l => !l.Contains("Screenshot saved", StringComparison.Ordinal)))
                : "(no log)";
            return $"{what}\nPictures kept in {folder.FullName}. The game printed: {Output}\nIts log:\n{log}";
        }

        public void Dispose()
        {
            if (passed) folder.Delete(recursive: true);
            else Console.Error.WriteLine($"Contrast test pictures kept in {folder.FullName}");
        }
    }
}
