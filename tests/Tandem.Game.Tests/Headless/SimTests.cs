/*
 * Runs the headless simulator in process, handing SimOptions to HeadlessRunner.Run and reading
 * back its exit code and the text it writes to in-memory writers. Reports come as one JSON object
 * per line, so the tests split the output, parse it and compare properties. Bad options must give
 * exit code 2 and a usage text in the separate error writer. The last test leaves the runner out
 * and lets a ScriptPlayer drive a TestGame directly, checking the game's state as the script's
 * times go by.
 */
using System.Globalization;
using System.Text.Json;

namespace Tandem.Game.Tests.Headless;

/// <summary>The sim command's report, its arguments, and its repeatability.</summary>
public class SimTests
{
    /// <summary>
    /// Only presence is checked, so a renamed or dropped key fails the test while an added one
    /// passes.
    /// </summary>
    private static readonly string[] ReportKeys =
    [
        "run", "seed", "frames", "seconds", "score", "highScore", "level", "levelProgress", "xpRequired", "totalCollected",
        "tier", "gameSpeed", "spawnTime", "gameOver", "passed", "collected", "spawned", "specials", "perf",
    ];

    /// <summary>
    /// These sit one level down, inside the report's "perf" object, which the repeatability test
    /// leaves out of its comparison.
    /// </summary>
    private static readonly string[] PerfKeys =
    [
        "updateMsMean", "updateMsP99", "updateMsMax", "allocatedBytesPerFrame", "steadyFrames", "steadyFramesAllocating",
        "steadyBytesPerFrame", "smallChangeFrames", "smallChangeFramesAllocating", "smallChangeBytesPerFrame",
        "playerFramesAllocating", "playerBytesPerFrame", "gen0", "gen1", "gen2", "processGen2",
    ];

    [Fact]
    public void Three_timed_runs_print_three_full_reports_and_count_sessions_in_the_data_folder()
    {
        // A fresh folder makes the exact session count below meaningful: sessions saved by earlier
        // runs would add to it.
        var dir = Directory.CreateTempSubdirectory("tandem-sim-").FullName;
        try
        {
            var output = new StringWriter();
            var code = HeadlessRunner.Run(new SimOptions { Runs = 3, Seconds = 30, Bot = "idle", DataDir = dir, Seed = 3 }, output);

            Assert.Equal(0, code);
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(3, lines.Length);
            for (var i = 0; i < 3; i++)
            {
                using var doc = JsonDocument.Parse(lines[i]);
                var root = doc.RootElement;
                foreach (var key in ReportKeys) Assert.True(root.TryGetProperty(key, out _), $"report lacks '{key}'");
                foreach (var key in PerfKeys) Assert.True(root.GetProperty("perf").TryGetProperty(key, out _), $"perf lacks '{key}'");
                foreach (var key in new[] { "small", "big", "boost" }) Assert.True(root.GetProperty("collected").TryGetProperty(key, out _));
                // Runs are numbered from 1, while all three report the same seed they were given.
                Assert.Equal(i + 1, root.GetProperty("run").GetInt32());
                Assert.Equal(3, root.GetProperty("seed").GetInt32());
                Assert.InRange(root.GetProperty("seconds").GetDouble(), 29.9, 30.1);
                Assert.Equal(1, root.GetProperty("level").GetInt32());
            }
            // A new store opened on the same folder after the runner has returned sees what was
            // saved there, one session for each of the three runs.
            var store = new KeyValueStore(dir, new GameLog());
            Assert.Equal(3, store.GetInt("SessionCount"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("Bot", "dodgy")]
    [InlineData("Set", "Level")]
    [InlineData("Set", "CurrentLevel=fifty")]
    [InlineData("Set", "CurrentLevel=2.x")]
    [InlineData("Runs", "0")]
    [InlineData("Fps", "0")]
    [InlineData("Input", "/nonexistent/script.txt")]
    [InlineData("Runs", "-3")]
    [InlineData("Fps", "NaN")]
    [InlineData("Seconds", "-1")]
    [InlineData("Seconds", "Infinity")]
    [InlineData("Place", "Prefabs/Obstacles/No_Such_Obstacle")]
    [InlineData("Place", "Prefabs/Obstacles/Obstacle_1@north")]
    [InlineData("DataDir", "/dev/null/save")]
    public void Bad_arguments_exit_with_two_and_a_usage_line(string option, string value)
    {
        // The last arm takes every name not listed, which is how "Input" arrives there; a new
        // option needs its own arm or its value is tried as a script file. Invariant parsing reads
        // "NaN" and "Infinity" the same under any culture.
        var options = option switch
        {
            "Bot" => new SimOptions { Bot = value },
            "Set" => new SimOptions { Sets = [Split(value)] },
            "Runs" => new SimOptions { Runs = int.Parse(value, CultureInfo.InvariantCulture) },
            "Fps" => new SimOptions { Fps = float.Parse(value, CultureInfo.InvariantCulture) },
            "Seconds" => new SimOptions { Seconds = float.Parse(value, CultureInfo.InvariantCulture) },
            "Place" => new SimOptions { Places = [value] },
            "DataDir" => new SimOptions { DataDir = value, Seconds = 1f },
            _ => new SimOptions { InputFile = value },
        };
        var errors = new StringWriter();

        var code = HeadlessRunner.Run(options, new StringWriter(), errors);

        Assert.Equal(2, code);
        Assert.Contains("usage: tandem sim", errors.ToString());
    }

    [Fact]
    public void Set_writes_ints_and_floats_before_the_first_run()
    {
        // A value that reads as a whole number fills the int slot and leaves the float null; "0.5"
        // does the reverse. The results keep the order of the arguments.
        var parsed = HeadlessRunner.ParseSets([new("TutorialCheck", "1"), new("LevelProgress", "0.5")]);
        Assert.Equal(("TutorialCheck", (int?)1, (float?)null), parsed[0]);
        Assert.Equal(("LevelProgress", (int?)null, (float?)0.5f), parsed[1]);

        var output = new StringWriter();
        HeadlessRunner.Run(new SimOptions { Seconds = 5, Sets = [new("CurrentLevel", "50")] }, output);
        using var doc = JsonDocument.Parse(output.ToString());
        Assert.Equal(50, doc.RootElement.GetProperty("level").GetInt32());
    }

    [Fact]
    public void The_same_seed_gives_the_same_report_and_trace()
    {
        // Plays one whole run and returns its report without "perf", joined in the order written,
        // so a changed key order counts as a difference too.
        string Once(out string trace)
        {
            var file = Path.GetTempFileName();
            var output = new StringWriter();
            HeadlessRunner.Run(new SimOptions { Seed = 11, Seconds = 20, TraceFile = file }, output);
            trace = File.ReadAllText(file);
            File.Delete(file);
            using var doc = JsonDocument.Parse(output.ToString());
            // Timings differ from run to run; everything the game decided must not.
            return string.Join(",", doc.RootElement.EnumerateObject().Where(p => p.Name != "perf").Select(p => p.ToString()));
        }

        var first = Once(out var firstTrace);
        var second = Once(out var secondTrace);

        Assert.Equal(first, second);
        Assert.Equal(firstTrace, secondTrace);
        // Two empty traces would also be equal, so these lines prove that events, sequences and
        // log lines were really recorded.
        Assert.Contains("\"kind\":\"event\",\"name\":\"OnGameBegins\"", firstTrace);
        Assert.Contains("\"kind\":\"sequence\",\"name\":\"GameStart\"", firstTrace);
        Assert.Contains("\"kind\":\"log\"", firstTrace);
    }

    [Fact]
    public void A_script_turns_the_pair_and_pauses_through_the_controls()
    {
        // Six lines give five steps because the "#" line is skipped.
        var script = InputScript.Parse(["# a short run", "0.8 start", "3 pause", "4.0 pause", "5 left-down", "5.5 left-up"]);
        Assert.Equal(5, script.Steps.Count);
        Assert.True(script.HasStart);
        Assert.Throws<ArgumentException>(() => InputScript.Parse(["1 jump"]));
        Assert.Throws<ArgumentException>(() => InputScript.Parse(["-1 start"]));

        var game = TestGame.Create();
        game.AddPlayer(new ScriptPlayer(script));
        var gm = game.ReachMenu();
        game.Seconds(1f);
        Assert.True(gm.gameStarted);
        // Now 3.1 s in, just past the first pause at 3. The second comes at 4.0 while time scale
        // is zero, so the script's clock has to run on through the pause for the game to be moving
        // again at 4.1.
        game.Seconds(2.1f);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        game.Seconds(1f);
        Assert.NotEqual(0f, game.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Cuts at the first "=" only: "CurrentLevel=2.x" gives "CurrentLevel" and "2.x", while
    /// "Level", having none, becomes a name with an empty value.
    /// </summary>
    private static KeyValuePair<string, string> Split(string set)
    {
        var i = set.IndexOf('=');
        return i < 0 ? new(set, "") : new(set[..i], set[(i + 1)..]);
    }
}
