using Raylib_cs;
using Tandem.Desktop.Cli;

namespace Tandem.Desktop.Host;

/// <summary>The <c>--shot</c> screenshots still to take, earliest first; each is the finished picture of one frame.</summary>
public sealed class ShotQueue
{
    private readonly Queue<Shot> pending;
    private readonly GameLog log;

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
    }

    /// <summary>
    /// The drawn frame as it is, pixel for pixel. raylib's own screen grab multiplies the window by the display's
    /// scale, which on a scaled display reads past the picture; this reads the drawing's real size instead.
    /// </summary>
    private static unsafe bool SaveScreen(string path)
    {
        var size = Window.PixelSize();
        var width = (int)size.X;
        var height = (int)size.Y;
        var image = new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return saved;
    }

    private void Take(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // The batch still holds the last UI quads; they belong in the picture.
            Rlgl.DrawRenderBatchActive();
            var saved = SaveScreen(full);
            if (saved) log.Write($"Screenshot saved to {full}");
            else log.Warning($"Screenshot could not be written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Warning($"Screenshot could not be written to {path}: {e.Message}");
        }
    }
}
