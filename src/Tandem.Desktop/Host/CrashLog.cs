using System.Globalization;

namespace Tandem.Desktop.Host;

/// <summary>What a crash leaves behind: <c>crash.log</c> in the data folder with the time, version, seed and exception.</summary>
public static class CrashLog
{
    public const string FileName = "crash.log";

    /// <summary>Appends the crash and returns the file's path, or null when even that failed.</summary>
    public static string? Write(string folder, Exception error, string version, int seed)
    {
        try
        {
            var path = Path.Combine(folder, FileName);
            var text = string.Create(CultureInfo.InvariantCulture,
                $"--- {DateTime.UtcNow:O}\nversion: {version}\nseed: {seed}\n{error}\n\n");
            // Appended only to the game's own file, never through a link left in the data folder.
            Tandem.Engine.Storage.SafeFile.Append(path, System.Text.Encoding.UTF8.GetBytes(text));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
