/*
 * Starts the executable through TandemProcess.Run and judges it only by exit code, output and
 * error text. Runs that get past argument parsing to the window or the simulation are given their
 * own temporary data directory, deleted afterwards even when an assertion fails.
 */
namespace Tandem.Game.Tests.Render;

/// <summary>
/// The executable's command line, run as a process: bad arguments are refused with a usage line and code 2
/// before any window opens, a missing display is one line and code 1, and <c>sim</c> reaches the headless game.
/// </summary>
public sealed class WindowCommandLineTests
{
    /// <summary>
    /// Covers malformed values, values out of range, options missing a part and unknown names, both
    /// for the window and for sim.
    /// </summary>
    [Theory]
    [InlineData("--size", "540by960")]
    [InlineData("--size", "10x10")]
    [InlineData("--seed", "twelve")]
    [InlineData("--quit-after", "soon")]
    [InlineData("--shot", "2")]
    [InlineData("--no-such-option")]
    [InlineData("sim", "--set", "CurrentLevel")]
    [InlineData("sim", "--set", "CurrentLevel=high")]
    [InlineData("sim", "--fps", "0")]
    [InlineData("sim", "--runs", "0")]
    [InlineData("sim", "--bot", "genius")]
    public void BadArgumentsPrintUsageAndExitWithCode2(params string[] args)
    {
        var result = TandemProcess.Run(null, args);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("usage: tandem", result.Errors);
        // Lines of a .NET stack trace begin this way, so a refusal that came from an unhandled
        // exception would fail here.
        Assert.DoesNotContain("   at ", result.Errors);
    }

    [Fact]
    public void WithoutADisplayTheWindowSaysSoInOneLineAndExitsWithCode1()
    {
        var data = Directory.CreateTempSubdirectory("tandem-nodisplay-");
        try
        {
            var result = TandemProcess.Run(null, "--data-dir", data.FullName, "--quit-after", "1");
            Assert.Equal(1, result.ExitCode);
            // Single fails on no lines as well as on several, so neither silence nor a stack trace
            // passes.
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
            // Passing the error text as the message shows why the process failed, not just its
            // code.
            Assert.True(result.ExitCode == 0, result.Errors);
            // Other output lines are allowed, but exactly one may start with a brace: the JSON
            // report of the single run.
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
        // The pattern has no end anchor, so a suffix after the three numbers, as in 1.2.3-beta, is
        // accepted.
        Assert.Matches(@"^\d+\.\d+\.\d+", result.Output.Trim());
    }
}
