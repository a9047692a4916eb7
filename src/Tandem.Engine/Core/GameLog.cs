namespace Tandem.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The debug log. Lines go to every sink: the console in the window, a list in tests.</summary>
public sealed class GameLog
{
    private readonly List<Action<LogLevel, string>> sinks = new();

    public int ErrorCount { get; private set; }

    public void AddSink(Action<LogLevel, string> sink) => sinks.Add(sink);

    public void RemoveSink(Action<LogLevel, string> sink) => sinks.Remove(sink);

    public void Write(string line) => Emit(LogLevel.Info, line);

    public void Warning(string line) => Emit(LogLevel.Warning, line);

    public void Error(string line)
    {
        ErrorCount++;
        Emit(LogLevel.Error, line);
    }

    private void Emit(LogLevel level, string line)
    {
        for (var i = 0; i < sinks.Count; i++) sinks[i](level, line);
    }
}
