using System.Globalization;
using System.Text;

namespace Tandem.Desktop.Host;

/// <summary>
/// The game's whole log, every line with its time, in <c>tandem.log</c> in the data folder. Each launch
/// starts the file afresh and keeps the last launch's as <c>tandem.log.1</c>; a file that grows past
/// <see cref="MaxBytes"/> in one launch is rolled over the same way, so the two never hold more than twice
/// that. The console gets only what a player needs (see <see cref="ConsoleLog"/>).
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "tandem.log";
    public const long MaxBytes = 1 << 20;

    private readonly string path;
    private readonly Lock gate = new();
    private StreamWriter? writer;

    private LogFile(string path)
    {
        this.path = path;
        writer = Open(path);
    }

    public string FilePath => path;

    /// <summary>Opens the log in <paramref name="folder"/>; null (with the reason) when the folder takes no file.</summary>
    public static LogFile? TryOpen(string folder, out string whyNot)
    {
        whyNot = "";
        try
        {
            return new LogFile(Path.Combine(folder, FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            whyNot = e.Message;
            return null;
        }
    }

    /// <summary>Adds a line; safe from any thread (the save and the sound device start on their own).</summary>
    public void Write(LogLevel level, string line)
    {
        lock (gate) WriteLine(level, line);
    }

    private void WriteLine(LogLevel level, string line)
    {
        if (writer is null) return;
        try
        {
            if (writer.BaseStream.Position > MaxBytes)
            {
                writer.Dispose();
                writer = Open(path);
            }
            writer.Write(DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture));
            writer.Write(level switch { LogLevel.Warning => " warning: ", LogLevel.Error => " error: ", _ => " " });
            writer.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk ends the log, never the game.
            writer = null;
        }
    }

    public void Dispose()
    {
        lock (gate) Close();
    }

    private void Close()
    {
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
        }
        writer = null;
    }

    /// <summary>Moves any file at <paramref name="file"/> to its ".1" and starts it empty, written through at every line.</summary>
    private static StreamWriter Open(string file)
    {
        if (File.Exists(file)) File.Move(file, file + ".1", overwrite: true);
        // A new file of the game's own: never opened through a link someone put under the name meanwhile.
        var stream = new FileStream(file, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }
}
