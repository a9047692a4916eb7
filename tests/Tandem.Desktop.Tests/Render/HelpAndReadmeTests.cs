using System.Text.RegularExpressions;
using Tandem.Desktop.Cli;

namespace Tandem.Desktop.Tests.Render;

/// <summary>The README's options, the usage lines and <c>--help</c> name the same options with the same values.</summary>
public sealed partial class HelpAndReadmeTests
{
    [Theory]
    [InlineData("tandem", CommandLine.PlayUsage)]
    [InlineData("tandem sim", CommandLine.SimUsage)]
    public void The_readme_the_usage_line_and_help_agree(string command, string usage)
    {
        var help = TandemProcess.Run(null, command == "tandem" ? ["--help"] : ["sim", "--help"]);
        Assert.Equal(0, help.ExitCode);

        var fromHelp = Options(HelpOption(), help.Output);
        // The usage line of the window also points at sim's own help.
        var fromUsage = Options(UsageOption(), usage.Split(" | ")[0]);
        var fromReadme = Options(UsageOption(), ReadmeUsage(command));

        Assert.Equal(fromHelp, fromUsage);
        Assert.Equal(fromHelp, fromReadme);
    }

    /// <summary>Option and value name, e.g. "--bot idle|dodger", "--stats"; help's own --help and --version left out.</summary>
    private static SortedSet<string> Options(Regex pattern, string text) =>
        new(pattern.Matches(text).Select(m => (m.Groups[1].Value + " " + m.Groups[2].Value).Trim())
            .Where(o => o is not ("--help" or "--version")), StringComparer.Ordinal);

    /// <summary>The README's usage lines for <paramref name="command"/>: from its line up to the next command's.</summary>
    private static string ReadmeUsage(string command)
    {
        var lines = File.ReadAllLines(Path.Combine(RepositoryRoot(), "README.md"));
        var block = new List<string>();
        var inside = false;
        foreach (var line in lines)
        {
            var trimmed = line.TrimStart();
            if (trimmed.StartsWith("tandem ", StringComparison.Ordinal))
            {
                var isThis = command == "tandem" ? trimmed.StartsWith("tandem [", StringComparison.Ordinal) : trimmed.StartsWith(command + " [", StringComparison.Ordinal);
                if (inside && !isThis) break;
                inside = isThis;
            }
            else if (inside && !trimmed.StartsWith('[')) break;
            if (inside) block.Add(trimmed);
        }
        Assert.NotEmpty(block);
        return string.Join(" ", block);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tandem.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root was not found above the test's output.");
    }

    [GeneratedRegex(@"^\s+(--[a-z-]+)(?: <([^>]+)>)?", RegexOptions.Multiline)]
    private static partial Regex HelpOption();

    // A value may hold brackets of its own: [--place TEMPLATE[@ANGLE]].
    [GeneratedRegex(@"\[(--[a-z-]+)(?: ((?:[^\[\]]|\[[^\]]*\])+))?\]")]
    private static partial Regex UsageOption();
}
