namespace Tandem.Engine.Storage;

/// <summary>
/// Finds the folder the save, settings and analytics live in: <c>--data-dir</c> when given, else
/// <c>TANDEM_DATA_DIR</c> when set, else <c>tandem/</c> under the user's local application data.
/// The value is used as a path only: it is made absolute and nothing else is expanded.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "TANDEM_DATA_DIR";

    /// <summary>What to tell a player whose data folder cannot be used.</summary>
    public const string Remedy = "pass --data-dir DIR or set " + EnvironmentVariable + " to a folder the game may write";

    /// <summary>Returns the full path of the data folder, creating it. Throws <see cref="DataFolderException"/> when it cannot be used.</summary>
    public static string Resolve(string? commandLineDir) =>
        Resolve(
            commandLineDir,
            Environment.GetEnvironmentVariable,
            () => Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    internal static string Resolve(string? commandLineDir, Func<string, string?> environment, Func<string> localAppData)
    {
        string chosen;
        string source;
        if (commandLineDir != null)
        {
            chosen = commandLineDir;
            source = "--data-dir";
        }
        else if (environment(EnvironmentVariable) is { Length: > 0 } fromEnvironment)
        {
            chosen = fromEnvironment;
            source = EnvironmentVariable;
        }
        else
        {
            string root;
            try
            {
                root = localAppData();
            }
            catch (Exception e) when (SafeFile.IsDiskError(e) || e is InvalidOperationException)
            {
                throw new DataFolderException($"the user's home folder cannot be used ({e.Message}); {Remedy}.", fromCommandLine: false, e);
            }

            // Without a home folder (a bare service account) there is nowhere sensible to default to.
            if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
            {
                throw new DataFolderException($"no home folder is known for this user (HOME is unset or empty); {Remedy}.", fromCommandLine: false);
            }

            chosen = Path.Combine(root, "tandem");
            source = "the default location";
        }

        var fromCommandLine = commandLineDir != null;
        if (string.IsNullOrWhiteSpace(chosen)) throw new DataFolderException($"the data folder from {source} is empty; {Remedy}.", fromCommandLine);
        try
        {
            var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(chosen));
            Directory.CreateDirectory(full);
            return full;
        }
        catch (Exception e) when (SafeFile.IsDiskError(e))
        {
            throw new DataFolderException($"the data folder '{chosen}' (from {source}) cannot be created: {e.Message}; {Remedy}.", fromCommandLine, e);
        }
    }
}

/// <summary>
/// The data folder cannot be used. A bad <c>--data-dir</c> is a bad argument (exit 2 with the usage line);
/// a home folder or <c>TANDEM_DATA_DIR</c> that cannot be used is the environment's (one line, exit 1).
/// </summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string message, bool fromCommandLine, Exception? inner = null)
        : base(message, inner)
    {
        FromCommandLine = fromCommandLine;
    }

    public bool FromCommandLine { get; }
}
