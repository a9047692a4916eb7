/*
 * Checks how DataFolder.Resolve picks a data folder from a flag path, an environment lookup and a
 * callback for the default, then normalises and creates it. The tests pass those three in as
 * arguments and build their paths under fx.Folder. xUnit makes a new instance for every case, so a
 * folder created by one case cannot help another pass.
 */
using Tandem.Engine.Storage;

namespace Tandem.Engine.Tests.Storage;

/// <summary>The folder is resolved with an injected environment, so no test touches the real one.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly StorageFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Theory]
    [InlineData("flag", "env", "flag")]
    [InlineData(null, "env", "env")]
    [InlineData(null, "", "appdata/tandem")]
    [InlineData(null, null, "appdata/tandem")]
    public void TheFlagWinsThenTheEnvironmentThenTheDefault(string? flag, string? env, string expected)
    {
        // An empty variable means unset, not "the current folder".
        var variable = env is null or "" ? env : Path.Combine(fx.Folder, env);
        // Answers for this one name only; a lookup under another name would get null and the "env"
        // row would fail.
        Func<string, string?> lookup = name => name == "TANDEM_DATA_DIR" ? variable : null;
        var flagPath = flag == null ? null : Path.Combine(fx.Folder, flag);

        // The callback gives only the parent folder. Resolve adds "tandem" itself, which is why
        // the default rows expect "appdata/tandem".
        var folder = DataFolder.Resolve(flagPath, lookup, () => Path.Combine(fx.Folder, "appdata"));

        Assert.Equal(Path.Combine(fx.Folder, expected), folder);
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void ThePathIsNormalisedButNothingIsExpanded()
    {
        // "a" and ".." cancel out and the trailing separator goes, while "~", "$HOME" and
        // "%APPDATA%" must stay as literal folder names.
        var given = Path.Combine(fx.Folder, "a", "..", "~", "$HOME", "%APPDATA%") + Path.DirectorySeparatorChar;

        var folder = DataFolder.Resolve(given, _ => null, () => fx.Folder);

        Assert.Equal(Path.Combine(fx.Folder, "~", "$HOME", "%APPDATA%"), folder);
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void AFolderThatCannotBeCreatedGivesAClearError()
    {
        // A plain file sits where a parent folder is needed, so creating "a-file/data" has to
        // fail.
        var blocker = Path.Combine(fx.Folder, "a-file");
        File.WriteAllText(blocker, "");
        var wanted = Path.Combine(blocker, "data");

        var error = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(wanted, _ => null, () => fx.Folder));

        Assert.Contains(wanted, error.Message);
        Assert.Contains("--data-dir", error.Message);
        // A blank flag is an error; it does not fall through to the default.
        Assert.Throws<DataFolderException>(() => DataFolder.Resolve(" ", _ => null, () => fx.Folder));
    }
}
