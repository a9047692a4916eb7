namespace Tandem.Desktop.Host;

/// <summary>The game's log on the console: lines on standard output, warnings and errors on standard error.</summary>
public static class ConsoleLog
{
    public static void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Info) Console.Out.WriteLine(line);
        else Console.Error.WriteLine($"{(level == LogLevel.Warning ? "warning" : "error")}: {line}");
    }
}
