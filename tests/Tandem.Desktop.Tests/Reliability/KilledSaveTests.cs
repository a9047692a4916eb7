using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace Tandem.Desktop.Tests.Reliability;

/// <summary>
/// The game killed at random moments while it keeps saving (a headless session saves as each run starts and at
/// each game over): every launch after it finds a whole save, with every key and every finished run counted.
/// Sessions that play to game over write every key; the ones in between cut their runs short and save about twenty
/// times a second, so some kills land in the middle of a write.
/// </summary>
public sealed class KilledSaveTests(ITestOutputHelper output)
{
    private const int Kills = 8;

    // Written as every run starts and at every game over (the high score only when it is beaten).
    private static readonly string[] Always = ["SessionCount", "TutorialCheck", "CurrentLevel", "TotalCollected", "LevelProgress", "XpRequired"];

    [Fact]
    public void A_game_killed_while_it_saves_leaves_a_whole_save_with_every_key()
    {
        var folder = Directory.CreateTempSubdirectory("tandem-killed-").FullName;
        var random = new Random(1223);
        try
        {
            var sessions = 0;
            var keys = new HashSet<string>(Always);
            var midWrite = 0;
            for (var kill = 1; kill <= Kills; kill++)
            {
                var toGameOver = kill % 3 == 1;
                var reported = RunAndKill(folder, kill, toGameOver, afterRuns: random.Next(1, 4), thenMs: random.Next(0, 400));
                if (Directory.GetFiles(folder, SafeFile.TempPattern(KeyValueStore.FileName)).Length > 0) midWrite++;

                var lines = new List<(LogLevel Level, string Line)>();
                var log = new GameLog();
                log.AddSink((level, line) => lines.Add((level, line)));
                var store = new KeyValueStore(folder, log);

                // Not a warning, and not even a note that the backup was read: the save itself is whole.
                Assert.True(lines.Count == 0, $"kill {kill}: " + string.Join("\n", lines.Select(l => l.Line)));
                Assert.Empty(Directory.GetFiles(folder, "*.broken-*"));
                foreach (var key in keys) Assert.True(store.HasKey(key), $"kill {kill}: the save lost '{key}'");
                keys.UnionWith(SavedKeys(folder));
                // Every run the game reported started with a saved session; the run it was killed in may have too.
                var now = store.GetInt("SessionCount");
                Assert.InRange(now, sessions + reported, sessions + reported + 1);
                sessions = now;
                AssertWholeBackup(folder, kill);
            }
            output.WriteLine($"{midWrite} of {Kills} kills came in the middle of a write; {sessions} sessions saved");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static IEnumerable<string> SavedKeys(string folder)
    {
        using var save = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, KeyValueStore.FileName)));
        var root = save.RootElement;
        return [.. root.GetProperty("ints").EnumerateObject().Concat(root.GetProperty("floats").EnumerateObject()).Select(p => p.Name)];
    }

    /// <summary>The save it replaced, kept as the backup, reads back on its own without a warning.</summary>
    private static void AssertWholeBackup(string folder, int kill)
    {
        var backup = Path.Combine(folder, KeyValueStore.FileName + ".bak");
        if (!File.Exists(backup)) return;
        var alone = Directory.CreateTempSubdirectory("tandem-killed-backup-").FullName;
        try
        {
            File.Copy(backup, Path.Combine(alone, KeyValueStore.FileName));
            var warnings = new List<string>();
            var log = new GameLog();
            log.AddSink((level, line) => warnings.Add(line));
            Assert.True(new KeyValueStore(alone, log).HasKey("SessionCount"), $"kill {kill}: the backup has no session count");
            Assert.True(warnings.Count == 0, $"kill {kill}: " + string.Join("\n", warnings));
        }
        finally
        {
            Directory.Delete(alone, recursive: true);
        }
    }

    /// <summary>
    /// Starts the built game's sim on <paramref name="folder"/> (idle runs to game over, or cut after 0.3 s), kills it <paramref name="thenMs"/> after it has
    /// reported <paramref name="afterRuns"/> runs, and returns how many runs it reported in all.
    /// </summary>
    private static int RunAndKill(string folder, int seed, bool toGameOver, int afterRuns, int thenMs)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "tandem.dll"), "sim", "--runs", "1000", "--bot", "idle", "--fps", "30",
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", folder, "--set", "TutorialCheck=1",
        })
        {
            start.ArgumentList.Add(arg);
        }
        if (!toGameOver)
        {
            start.ArgumentList.Add("--seconds");
            start.ArgumentList.Add("0.3");
        }

        var runs = 0;
        using var reported = new SemaphoreSlim(0);
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line || !line.StartsWith('{')) return;
            Interlocked.Increment(ref runs);
            reported.Release();
        };
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) => errors.AppendLine(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            for (var i = 0; i < afterRuns; i++)
                Assert.True(reported.Wait(TimeSpan.FromSeconds(30)), $"sim reported {runs} runs; it said: {errors}");
            Thread.Sleep(thenMs);
            Assert.False(process.HasExited, $"sim ended by itself: {errors}");
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        return Volatile.Read(ref runs);
    }
}
