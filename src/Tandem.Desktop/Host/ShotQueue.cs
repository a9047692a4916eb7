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

    private void Take(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // The batch still holds the last UI quads; they belong in the picture.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var saved = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (saved) log.Write($"Screenshot saved to {full}");
            else log.Warning($"Screenshot could not be written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Warning($"Screenshot could not be written to {path}: {e.Message}");
        }
    }
}
