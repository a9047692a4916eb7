using System.Collections.Concurrent;
using Raylib_cs;
using Tandem.Desktop.Cli;

namespace Tandem.Desktop.Host;

/// <summary>
/// The <c>--shot</c> screenshots still to take, earliest first; each is the finished picture of one frame. The frame
/// only reads its pixels back; the picture is compressed and written on a worker, so taking one does not hold the
/// game up for the tenth of a second a PNG takes (a bot in a boost would fly that stretch blind). Disposing waits
/// for the last ones to be written.
/// </summary>
public sealed class ShotQueue : IDisposable
{
    // Long enough for a loaded machine to write the last few pictures; the window does not hang on a stuck disk.
    private static readonly TimeSpan LastWritesWait = TimeSpan.FromSeconds(10);

    private readonly Queue<Shot> pending;
    private readonly GameLog log;
    private readonly List<Task> writing = new();
    private readonly ConcurrentQueue<(bool Saved, string Line)> written = new();

    public ShotQueue(IReadOnlyList<Shot> shots, GameLog log)
    {
        pending = new Queue<Shot>(shots.OrderBy(s => s.Seconds));
        this.log = log;
    }

    /// <summary>Takes every shot that is due; call after the frame is drawn and before the buffers swap.</summary>
    public void TakeDue(double secondsSinceLaunch)
    {
        while (pending.Count > 0 && pending.Peek().Seconds <= secondsSinceLaunch)
            Take(pending.Dequeue().Path);
        Report();
    }

    /// <summary>Waits for the pictures still being written and logs how each went.</summary>
    public void Dispose()
    {
        if (writing.Count > 0 && !Task.WaitAll([.. writing], LastWritesWait))
            log.Warning($"Screenshots still being written after {LastWritesWait.TotalSeconds:0} s were left unfinished.");
        writing.Clear();
        Report();
    }

    /// <summary>The drawn frame as it is, pixel for pixel, read back now and written on a worker.</summary>
    private void Take(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"Screenshot could not be written to {path}: {e.Message}");
            return;
        }
        // The batch still holds the last UI quads; they belong in the picture.
        Rlgl.DrawRenderBatchActive();
        var image = ReadScreen();
        writing.RemoveAll(t => t.IsCompleted);
        writing.Add(Task.Run(() => Write(image, full)));
    }

    /// <summary>
    /// raylib's own screen grab multiplies the window by the display's scale, which on a scaled display reads past
    /// the picture; this reads the drawing's real size instead.
    /// </summary>
    private static unsafe Image ReadScreen()
    {
        var size = Window.PixelSize();
        var width = (int)size.X;
        var height = (int)size.Y;
        return new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    private void Write(Image image, string path)
    {
        try
        {
            var saved = Raylib.ExportImage(image, path);
            written.Enqueue(saved ? (true, $"Screenshot saved to {path}") : (false, $"Screenshot could not be written to {path}"));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Said in the log like any other failed picture, never left to surface as the window closes.
            written.Enqueue((false, $"Screenshot could not be written to {path}: {e.Message}"));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Lines from the workers reach the log on the main thread, in the order the pictures were finished.
    private void Report()
    {
        while (written.TryDequeue(out var line))
        {
            if (line.Saved) log.Write(line.Line);
            else log.Warning(line.Line);
        }
    }
}
