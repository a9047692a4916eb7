namespace Tandem.Desktop.Host;

/// <summary>
/// What of the game's log a player sees on the console: warnings and errors, on standard error. The rest
/// (the game's running notes) goes only to the log file in the data folder.
/// </summary>
public static class ConsoleLog
{
    public static void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Info) return;
        Console.Error.WriteLine($"{(level == LogLevel.Warning ? "warning" : "error")}: {line}");
    }
}
