/*
 * Runs the game as a child process through TandemProcess.Run and judges it by its exit code,
 * standard output and standard error; one theory calls CommandLine.OpensGameWindow directly
 * instead. The tests share no state: the two that pass a data directory create a temporary one and
 * delete it in a finally block, even when an assertion fails. The null first argument stands where
 * the render tests give a display name.
 */
namespace Tandem.Desktop.Tests.Render;

/// <summary>
/// The executable's command line, run as a process: bad arguments are refused with a usage line and code 2
/// before any window opens, a missing display is one line and code 1, and <c>sim</c> reaches the headless game.
/// </summary>
public sealed class WindowCommandLineTests
{
    /// <summary>
    /// The rows mix values that do not parse, numbers that parse but are refused (a render scale of
    /// 0.2 or 1.5, slow frames of 5000, 0 fps), options whose value is missing and unknown options.
    /// Code 2 matters: a window launch that slipped past the checks without a display would end
    /// with code 1.
    /// </summary>
    [Theory]
    [InlineData("--size", "540by960")]
    [InlineData("--size", "10x10")]
    [InlineData("--seed", "twelve")]
    [InlineData("--quit-after", "soon")]
    [InlineData("--shot", "2")]
    [InlineData("--no-such-option")]
    [InlineData("--seed")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--shot", "soon:/tmp/tandem-shot.png")]
    [InlineData("--input", "/nonexistent/script.txt")]
    [InlineData("--bot", "genius")]
    [InlineData("--place", "Prefabs/Obstacles/No_Such_Obstacle")]
    [InlineData("--data-dir", "")]
    [InlineData("--render-scale", "half")]
    [InlineData("--render-scale", "0.2")]
    [InlineData("--render-scale", "1.5")]
    [InlineData("--slow-frames", "slow")]
    [InlineData("--slow-frames", "5000")]
    [InlineData("--special", "14")]
    [InlineData("--special", "pink")]
    [InlineData("sim", "--seed", "twelve")]
    [InlineData("sim", "--set", "CurrentLevel")]
    [InlineData("sim", "--set", "CurrentLevel=high")]
    [InlineData("sim", "--set", "=5")]
    [InlineData("sim", "--fps", "0")]
    [InlineData("sim", "--fps", "fast")]
    [InlineData("sim", "--runs", "0")]
    [InlineData("sim", "--runs", "-3")]
    [InlineData("sim", "--seconds", "-1")]
    [InlineData("sim", "--bot", "genius")]
    [InlineData("sim", "--input", "/nonexistent/script.txt")]
    [InlineData("sim", "--place", "Prefabs/Obstacles/Obstacle_1@north")]
    [InlineData("sim", "--no-such-option")]
    public void BadArgumentsPrintUsageAndExitWithCode2(params string[] args)
    {
        var result = TandemProcess.Run(null, args);
        Assert.Equal(2, result.ExitCode);
        // The usage line of the command that was given, the window's or sim's.
        Assert.Contains(args[0] == "sim" ? "usage: tandem sim [" : "usage: tandem [", result.Errors);
        // Stack trace lines in .NET start with three spaces and "at", so this catches a refusal
        // that surfaces as an exception dump.
        Assert.DoesNotContain("   at ", result.Errors);
    }

    /// <summary>
    /// The first value is the expected answer, the rest is the command line. The rows with sim or
    /// -h after "--seed 5" expect false, so looking at the first argument alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(true, "--seed", "5", "--size", "720x1280", "--start")]
    [InlineData(true, "--data-dir", "/tmp/somewhere", "--bot", "dodger")]
    [InlineData(false, "sim", "--runs", "2")]
    [InlineData(false, "--seed", "5", "sim")]
    [InlineData(false, "replay", "run.tape")]
    [InlineData(false, "history", "--csv")]
    [InlineData(false, "--help")]
    [InlineData(false, "--seed", "5", "-h")]
    [InlineData(false, "--version")]
    public void OnlyALaunchThatOpensTheWindowLoadsItsDriverBeforeTheCommandLineIsRead(bool opens, params string[] args)
    {
        // The headless game never touches the window library, nor does help or the version.
        Assert.Equal(opens, Tandem.Desktop.Cli.CommandLine.OpensGameWindow(args));
    }

    [Fact]
    public void WithoutADisplayTheWindowSaysSoInOneLineAndExitsWithCode1()
    {
        var data = Directory.CreateTempSubdirectory("tandem-nodisplay-");
        try
        {
            // Should a window open after all, the quit time ends it, so the test fails on the exit
            // code instead of hanging.
            var result = TandemProcess.Run(null, "--data-dir", data.FullName, "--quit-after", "1");
            Assert.Equal(1, result.ExitCode);
            // Empty entries are dropped, so the closing newline does not count as a second line;
            // Single fails on no line as well as on two.
            var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("display", line);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [Fact]
    public void SimRunsHeadlessWithTheGivenSeedAndStoreKeys()
    {
        var data = Directory.CreateTempSubdirectory("tandem-sim-");
        try
        {
            var result = TandemProcess.Run(null, "sim", "--seed", "7", "--seconds", "2", "--fps", "30",
                "--data-dir", data.FullName, "--set", "TutorialCheck=1");
            Assert.True(result.ExitCode == 0, result.Errors);
            // Other output lines are tolerated, but exactly one may begin with a brace; Single
            // returns it for the seed check.
            var report = Assert.Single(result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith('{'));
            Assert.Contains("\"seed\":7", report);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [Fact]
    public void VersionPrintsTheGameVersion()
    {
        var result = TandemProcess.Run(null, "--version");
        Assert.Equal(0, result.ExitCode);
        // Only the start is anchored: 1.2.3-beta would pass, 1.2 would not.
        Assert.Matches(@"^\d+\.\d+\.\d+", result.Output.Trim());
    }
}
