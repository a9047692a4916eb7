using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tandem.Desktop.Host;

/// <summary>
/// Shows each drawn frame a little later than raylib's EndDrawing would. At the end of a frame its drawing is
/// only sent off (a flush); the buffer swap that shows it waits until the next frame has done its game update and
/// drawn its 3D picture into its own target, and is about to draw onto the screen. A software renderer rasterizes
/// on worker threads while the main thread goes on, so the game's update and the handing over of the next scene
/// run side by side with the rasterizing of the frame before instead of one after the other; the picture is shown
/// that much later, well inside a frame. The first frame, and a frame that drew nothing (a minimized window), are
/// shown at once.
/// </summary>
public sealed unsafe class FramePresenter
{
    private readonly delegate* unmanaged<void> flush;
    private bool waiting;
    private int frames;

    public FramePresenter()
    {
        // The GL's own flush, read from the pointer raylib's loader filled in when the window made its context.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            && NativeLibrary.TryGetExport(library, "glad_glFlush", out var slot))
            flush = (delegate* unmanaged<void>)*(nint*)slot;
    }

    /// <summary>Shows the frame drawn last when it is still waiting; the renderer calls this before it draws onto the screen.</summary>
    public void ShowWaiting()
    {
        if (!waiting) return;
        waiting = false;
        Raylib.SwapScreenBuffer();
    }

    /// <summary>
    /// Ends a frame in place of EndDrawing: its drawing sent off to be shown before the next frame draws (or shown
    /// now: the first frame, one that drew nothing, or without the GL's flush), then the window's events read.
    /// </summary>
    public void EndFrame(bool drew)
    {
        Rlgl.DrawRenderBatchActive();
        frames++;
        if (drew && frames > 1 && flush != null)
        {
            flush();
            waiting = true;
        }
        else
        {
            // A frame that drew nothing leaves the one before in the buffer: one swap shows it.
            waiting = false;
            Raylib.SwapScreenBuffer();
        }
        Raylib.PollInputEvents();
    }
}
