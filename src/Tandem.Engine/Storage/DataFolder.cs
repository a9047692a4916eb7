namespace Tandem.Engine.Storage;

/// <summary>
/// Finds the folder the save, settings and analytics live in: <c>--data-dir</c> when given, else
/// <c>TANDEM_DATA_DIR</c> when set, else <c>tandem/</c> under the user's local application data.
/// The value is used as a path only: it is made absolute and nothing else is expanded.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "TANDEM_DATA_DIR";

    /// <summary>Returns the full path of the data folder, creating it. Throws <see cref="DataFolderException"/> when it cannot be used.</summary>
    public static string Resolve(string? commandLineDir) =>
        Resolve(
            commandLineDir,
            Environment.GetEnvironmentVariable,
            () => Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create));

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
            var root = localAppData();
            // Without a home folder (a bare service account) there is nowhere sensible to default to.
            if (string.IsNullOrEmpty(root))
            {
                throw new DataFolderException("No local application data folder is known for this user; pass --data-dir or set " + EnvironmentVariable + ".");
            }

            chosen = Path.Combine(root, "tandem");
            source = "the default location";
        }

        if (string.IsNullOrWhiteSpace(chosen)) throw new DataFolderException($"The data folder from {source} is empty.");
        try
        {
            var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(chosen));
            Directory.CreateDirectory(full);
            return full;
        }
        catch (Exception e) when (SafeFile.IsDiskError(e))
        {
            throw new DataFolderException($"The data folder '{chosen}' (from {source}) cannot be created: {e.Message}", e);
        }
    }
}

/// <summary>The data folder cannot be used; the command line reports the message and exits with code 2.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
