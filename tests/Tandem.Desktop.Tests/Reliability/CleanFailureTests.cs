/*
 * Starts the game as a separate process with bad arguments, an occupied data folder, unusable
 * displays or homes, or an odd save file, then judges it by exit code, error text and the files
 * left behind. Code 2 stands for refused arguments, 1 for surroundings that prevent play, and 0
 * for a session that ran. Tests that only vary arguments go through TandemProcess.Run; those that
 * edit environment variables build a ProcessStartInfo and pass it to the private Run, which adds a
 * time limit. The tests share a temporary folder field and the save path derived from it.
 */
using System.Diagnostics;
using System.Text.Json;
using Tandem.Desktop.Tests.Render;

namespace Tandem.Desktop.Tests.Reliability;

/// <summary>
/// The built game started as a player (or a script) would, with values and surroundings that cannot work:
/// every one ends in one clear line and its exit code, and nothing is written before the values are checked.
/// </summary>
public sealed class CleanFailureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row gets its own empty
    /// folder and no save carries over.
    /// </summary>
    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("tandem-clean-failure-");

    /// <summary>
    /// Deletes recursively because tests leave saves, traces and a FIFO here; a game still using
    /// the folder must have exited first.
    /// </summary>
    public void Dispose() => data.Delete(recursive: true);

    private string SavePath => Path.Combine(data.FullName, KeyValueStore.FileName);

    /// <summary>
    /// Arguments for one launch per row. A first element of "sim" selects the headless form,
    /// anything else the windowed one. "{data}" is a placeholder, since this static method runs
    /// without the instance's folder; the test substitutes the real path. 1e39 parses as a number
    /// but exceeds the float range (about 3.4e38).
    /// </summary>
    public static TheoryData<string[]> BadValues() => new()
    {
        new[] { "sim", "--place", "Prefabs/Obstacles/Obstacle_1@NaN" },
        new[] { "sim", "--place", "Prefabs/Obstacles/Obstacle_1@Infinity" },
        new[] { "sim", "--place", "Prefabs/Obstacles/Obstacle_1@1e39" },
        new[] { "sim", "--place", "Prefabs/Obstacles/Obstacle_1@720" },
        // Not a response file to read: just a place with no template.
        new[] { "sim", "--place", "@5" },
        new[] { "sim", "--trace", "{data}/no-such-folder/trace.jsonl" },
        new[] { "sim", "--trace", "{data}" },
        new[] { "sim", "--trace", "{data}/a-file/trace.jsonl" },
        new[] { "sim", "--input", "/dev/zero" },
        new[] { "sim", "--input", "{data}" },
        new[] { "sim", "--seconds", "1e30" },
        new[] { "sim", "--set", "CurrentLevel=2147483647" },
        new[] { "sim", "--set", "TotalCollected=-1" },
        new[] { "sim", "--set", "CurrentLevel=2.5" },
        new[] { "sim", "--set", new string('K', 200) + "=1" },
        new[] { "--place", "Prefabs/Obstacles/Obstacle_1@NaN" },
        new[] { "--input", "/dev/zero" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void ABadValueIsRefusedWithTheUsageLineBeforeAnythingIsWritten(string[] given)
    {
        // Gives the "{data}/a-file/trace.jsonl" row a file where its path needs a folder; the
        // other rows ignore it.
        File.WriteAllText(Path.Combine(data.FullName, "a-file"), "");
        var args = given.Select(a => a.Replace("{data}", data.FullName, StringComparison.Ordinal)).ToList();
        // "sim" must stay first, so the extras go in at index 1: sim --data-dir X --set
        // SessionCount=5, then the bad value. The valid SessionCount comes before the bad
        // argument, so a game that applied settings as it read them would leave a save and fail
        // the check below. The windowed form gets a quit time so that a wrongly accepted value
        // does not leave a game open.
        if (args[0] == "sim") args.InsertRange(1, ["--data-dir", data.FullName, "--set", "SessionCount=5"]);
        else args.InsertRange(0, ["--data-dir", data.FullName, "--quit-after=1"]);

        var watch = Stopwatch.StartNew();
        var result = TandemProcess.Run(null, [.. args]);

        Assert.True(result.ExitCode == 2, $"exit {result.ExitCode}: {result.Errors}");
        // The bracket after the command name tells the two usage lines apart: "usage: tandem ["
        // does not occur in "usage: tandem sim [".
        Assert.Contains(given[0] == "sim" ? "usage: tandem sim [" : "usage: tandem [", result.Errors);
        // .NET stack trace lines begin with this indented "at", so its absence means no unhandled
        // exception was printed.
        Assert.DoesNotContain("   at ", result.Errors);
        // The first letter is left off so that both "Response file" and "response file" match.
        Assert.DoesNotContain("esponse file", result.Errors);
        Assert.False(File.Exists(SavePath), "the save was written before the arguments were checked");
        // /dev/zero never ends, so a game that tried to read it whole would not finish; the limit
        // also covers process start-up.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"refusing took {watch.Elapsed}");
    }

    /// <summary>
    /// "5" reads as an integer as well as a float, so the key must decide the type: Highscore has
    /// to land under "floats" and be absent from "ints".
    /// </summary>
    [Fact]
    public void AKnownKeyTakesItsOwnType()
    {
        var result = TandemProcess.Run(null, "sim", "--data-dir", data.FullName, "--seconds", "0.5", "--set", "Highscore=5", "--set", "TutorialCheck=1");

        Assert.True(result.ExitCode == 0, result.Errors);
        using var save = JsonDocument.Parse(File.ReadAllBytes(SavePath));
        Assert.Equal(5f, save.RootElement.GetProperty("floats").GetProperty("Highscore").GetSingle());
        Assert.False(save.RootElement.GetProperty("ints").TryGetProperty("Highscore", out _));
    }

    [Fact]
    public async Task ASecondGameOnOneDataFolderSaysSoAndExitsWithCode1()
    {
        var first = TandemProcess.StartInfo(null, "sim", "--data-dir", data.FullName, "--runs", "1000", "--seconds", "0.3", "--fps", "30", "--set", "TutorialCheck=1");
        using var running = Process.Start(first)!;
        try
        {
            // The first has the folder once it reports a run.
            var report = await running.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            // The line is null if the first game ended without reporting, which fails here instead
            // of letting the second launch run unopposed.
            Assert.StartsWith("{", report);

            var second = TandemProcess.Run(null, "sim", "--data-dir", data.FullName, "--seconds", "0.3", "--set", "SessionCount=999");

            Assert.Equal(1, second.ExitCode);
            var message = Assert.Single(second.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("already running", message);
            Assert.Contains(data.FullName, message);
            Assert.Empty(second.Output);
        }
        finally
        {
            // Runs even when an assertion fails, and waits for the exit because the next launch
            // and the folder's deletion both need the process gone.
            running.Kill(entireProcessTree: true);
            running.WaitForExit();
        }

        // The kill let go of the folder: the next game plays, and the second one's value never reached the save.
        var after = TandemProcess.Run(null, "sim", "--data-dir", data.FullName, "--seconds", "0.3");
        Assert.True(after.ExitCode == 0, after.Errors);
        using var save = JsonDocument.Parse(File.ReadAllBytes(SavePath));
        // At least 1 shows that sessions were saved; the upper bound of 998 excludes the 999 that
        // the refused game was given.
        Assert.InRange(save.RootElement.GetProperty("ints").GetProperty("SessionCount").GetInt32(), 1, 998);
    }

    /// <summary>
    /// Each row holds a label for the failure message, then DISPLAY and WAYLAND_DISPLAY; null
    /// leaves that variable as StartInfo set it.
    /// </summary>
    public static TheoryData<string, string?, string?> UnusableDisplays() => new()
    {
        { "a display nobody serves", ":555", null },
        { "a display name that means nothing", "garbage", null },
        { "a dead Wayland display and no X11", null, "wayland-dead-555" },
    };

    [Theory]
    [MemberData(nameof(UnusableDisplays))]
    public void AnUnusableDisplayIsOneLineAndCode1NotACrash(string what, string? display, string? wayland)
    {
        var start = TandemProcess.StartInfo(null, "--data-dir", data.FullName, "--quit-after", "2");
        if (display is not null) start.Environment["DISPLAY"] = display;
        if (wayland is not null) start.Environment["WAYLAND_DISPLAY"] = wayland;

        var result = Run(start);

        Assert.True(result.ExitCode == 1, $"{what}: exit {result.ExitCode}: {result.Errors}");
        var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("display", line, StringComparison.OrdinalIgnoreCase);
    }

    public static TheoryData<string, string> UnusableHomes() => new()
    {
        // Nothing can be made under /proc, not even by root.
        { "HOME", "/proc/self/no-home" },
        { "TANDEM_DATA_DIR", "/proc/self/no-data" },
        // A home that is a file, not a folder.
        { "HOME", "/etc/hostname" },
    };

    [Theory]
    [MemberData(nameof(UnusableHomes))]
    public void ADataFolderThatCannotBeUsedIsOneLineNamingTheWaysOutAndCode1(string variable, string value)
    {
        var start = TandemProcess.StartInfo(null, "--quit-after", "2");
        // Both are removed so that a value inherited from the test machine cannot supply a working
        // folder. The removal has to precede the assignment, because TANDEM_DATA_DIR is itself the
        // variable under test in one row.
        start.Environment.Remove("XDG_DATA_HOME");
        start.Environment.Remove("TANDEM_DATA_DIR");
        start.Environment[variable] = value;

        var result = Run(start);

        Assert.True(result.ExitCode == 1, $"{variable}='{value}': exit {result.ExitCode}: {result.Errors}");
        var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--data-dir", line);
        Assert.Contains("TANDEM_DATA_DIR", line);
        Assert.DoesNotContain("   at ", result.Errors);
    }

    [Fact]
    public void SimReportsADamagedSaveOnStandardErrorAndInItsTrace()
    {
        // The JSON is well formed except for a key made of the single byte 0xFF, which can never
        // occur in UTF-8. The session must still play, warn, and leave exactly one
        // save.json.broken-* file.
        File.WriteAllBytes(SavePath, [.. "{\"version\":1,\"ints\":{\""u8, 0xff, .. "\":1},\"floats\":{}}"u8]);
        var trace = Path.Combine(data.FullName, "trace.jsonl");

        var result = TandemProcess.Run(null, "sim", "--data-dir", data.FullName, "--seconds", "0.5", "--trace", trace);

        Assert.True(result.ExitCode == 0, result.Errors);
        Assert.Contains("warning:", result.Errors);
        Assert.Contains("not UTF-8", result.Errors);
        // Both texts must be on the same trace line, so the warning itself has to be recorded as a
        // log entry.
        Assert.Contains(File.ReadLines(trace), l => l.Contains("\"kind\":\"log\"", StringComparison.Ordinal) && l.Contains("not UTF-8", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(data.FullName, "save.json.broken-*"));
    }

    [SkippableFact]
    public void AFifoInPlaceOfTheSaveDoesNotHangTheGame()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs are made with mkfifo");
        // Opening a FIFO for reading normally blocks until a writer appears, and none does here,
        // so a plain open of the save would hang.
        using (var mkfifo = Process.Start("mkfifo", [SavePath])) mkfifo!.WaitForExit();

        var result = TandemProcess.Run(null, "sim", "--data-dir", data.FullName, "--seconds", "0.5");

        Assert.True(result.ExitCode == 0, result.Errors);
        Assert.Contains("special file", result.Errors);
        Assert.Contains("without saving", result.Errors);
    }

    /// <summary>
    /// Needs a start info with both output streams redirected. Reading begins before the wait,
    /// because a child that fills an unread pipe would block and never exit.
    /// </summary>
    private static TandemProcess.Result Run(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            // Killing the whole tree closes the pipes, which lets the two pending reads complete.
            // The -1 matches no expected exit code, so a hang shows up as a failed assertion with
            // this text in it.
            process.Kill(entireProcessTree: true);
            return new TandemProcess.Result(-1, stdout.Result, "tandem did not exit by itself within 30 s\n" + stderr.Result);
        }
        return new TandemProcess.Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}
