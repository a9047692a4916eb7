using System.Text.Json;
using Tandem.Game.Headless;

namespace Tandem.Game.Tests.Replay;

/// <summary>
/// A recorded sim run played back headless prints the very report the run printed (timings aside): the same
/// obstacles, pick-ups, strike frame and score, for the idle bot, the dodger (the later runs of a session too),
/// a script that pauses and resumes, and a run with boosts and special levels.
/// </summary>
public sealed class SimReplayTests : IDisposable
{
    private readonly RecordedRun folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string, SimOptions> Runs => new()
    {
        { "idle", new SimOptions { Seed = 5, Bot = "idle" } },
        { "dodger, three runs in a row", new SimOptions { Seed = 3, Bot = "dodger", Runs = 3, Seconds = 120f } },
        { "script with pauses", new SimOptions { Seed = 9, InputFile = "pauses", Seconds = 40f } },
        { "boost and special levels", new SimOptions { Seed = 3, Bot = "dodger", Seconds = 240f, Places = ["Prefabs/Collectables/Collectable_Boost_1@0"] } },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void AReplayPrintsTheRunsOwnReport(string name, SimOptions options)
    {
        if (options.InputFile == "pauses")
        {
            options = options with
            {
                InputFile = folder.WriteFile("pauses.txt", string.Join('\n',
                    "0.5 start", "2 left-down", "3.5 left-up", "4 pause", "6 pause", "6.2 right-down", "7 right-up",
                    "8 pause", "8.5 pause", "9 left-down", "9 right-down", "10 left-up", "10 right-up")),
            };
        }
        var reports = folder.Sim(options);
        var tapes = folder.Tapes();
        Assert.Equal(reports.Length, tapes.Length);

        for (var i = 0; i < tapes.Length; i++)
        {
            var (code, output, errors) = RecordedRun.Replay(tapes[i]);
            Assert.True(code == 0, $"{name}: {string.Join('\n', errors)}");
            Assert.Equal(RecordedRun.WithoutPerf(reports[i]), RecordedRun.WithoutPerf(Assert.Single(output)));
        }

        if (name.StartsWith("boost", StringComparison.Ordinal))
        {
            using var report = JsonDocument.Parse(reports[0]);
            Assert.True(report.RootElement.GetProperty("collected").GetProperty("boost").GetInt32() > 0, "the run took no boost");
            Assert.True(report.RootElement.GetProperty("specials").GetArrayLength() > 0, "the run met no special level");
        }
    }

    [Fact]
    public void RecordingLeavesTheRunAsItWas()
    {
        // The same run with nowhere to keep its tape (no data folder) and with one.
        var options = new SimOptions { Seed = 11, Bot = "dodger", Seconds = 60f };
        var withoutFolder = new StringWriter();
        Assert.Equal(0, HeadlessRunner.Run(options, withoutFolder, new StringWriter()));
        var withFolder = folder.Sim(options);
        Assert.Equal(RecordedRun.WithoutPerf(withoutFolder.ToString().Trim()), RecordedRun.WithoutPerf(withFolder[0]));
    }
}
