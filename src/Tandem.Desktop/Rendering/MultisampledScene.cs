using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tandem.Desktop.Rendering;

/// <summary>
/// Smooth edges for the 3D picture: the scene is drawn into a framebuffer with four samples a pixel and then
/// resolved into the scene picture the post passes read, so ring edges and limbs lose their stairs without an
/// extra full-screen pass. raylib has no multisampled render textures, so the few GL calls it takes are reached
/// through the loader pointers raylib's own library exports; where they are missing, or the driver refuses the
/// framebuffer, the scene is drawn straight into the picture as before (and the log says so once). The
/// <see cref="SmoothingGovernor"/> turns the samples off while frames run slow and back on when they are quick.
/// </summary>
public sealed unsafe class MultisampledScene : IDisposable
{
    public const int Samples = 4;

    private const int GlFramebuffer = 0x8D40;
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlRenderbuffer = 0x8D41;
    private const int GlRgba8 = 0x8058;
    private const int GlDepthComponent24 = 0x81A6;
    private const int GlColorAttachment0 = 0x8CE0;
    private const int GlDepthAttachment = 0x8D00;
    private const int GlFramebufferComplete = 0x8CD5;
    private const int GlColorBufferBit = 0x4000;
    private const int GlNearest = 0x2600;

    private readonly Gl? gl;
    private readonly GameLog log;
    private uint framebuffer;
    private uint colour;
    private uint depth;
    private int width;
    private int height;
    private bool refused;

    public MultisampledScene(GameLog log, bool wanted = true)
    {
        this.log = log;
        gl = wanted ? Gl.Find() : null;
        if (wanted && gl is null) log.Warning("Edge smoothing is off: the GL entry points it needs were not found.");
    }

    public SmoothingGovernor Governor { get; } = new();

    /// <summary>
    /// Set to draw without the samples for now: the window's first frames, so the driver's first multisampled draw
    /// and resolve (a compile on a software renderer) come after the first picture, while the title fades in.
    /// </summary>
    public bool Held { get; set; }

    /// <summary>Whether the scene is being drawn with several samples a pixel.</summary>
    public bool Active => framebuffer != 0 && Governor.On && !Held;

    /// <summary>Takes the length of the frame before, in seconds, and tells the log when the samples go or come back.</summary>
    public void Judge(float frameSeconds)
    {
        if (framebuffer == 0 || Held || !Governor.Frame(frameSeconds)) return;
        var slow = (Governor.SlowTenth * 1000f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        log.Write(Governor.On
            ? $"Edge smoothing back on: frames are quick again (a tenth over {slow} ms)."
            : $"Edge smoothing off while frames run slow (a tenth over {slow} ms).");
    }

    /// <summary>Starts drawing the scene: into the multisampled framebuffer when there is one, else into <paramref name="picture"/>.</summary>
    public void Begin(RenderTexture2D picture)
    {
        var w = picture.Texture.Width;
        var h = picture.Texture.Height;
        if (w != width || h != height) Make(w, h);
        if (!Active)
        {
            Raylib.BeginTextureMode(picture);
            return;
        }
        // BeginTextureMode only binds the id and takes the size from the texture: a stand-in carries ours.
        var target = new RenderTexture2D { Id = framebuffer, Texture = new Texture2D { Width = w, Height = h } };
        Raylib.BeginTextureMode(target);
    }

    /// <summary>Ends the scene and, when it was multisampled, resolves it into <paramref name="picture"/>.</summary>
    public void End(RenderTexture2D picture)
    {
        Raylib.EndTextureMode();
        if (!Active || gl is null) return;
        gl.BindFramebuffer(GlReadFramebuffer, framebuffer);
        gl.BindFramebuffer(GlDrawFramebuffer, picture.Id);
        gl.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit, GlNearest);
        gl.BindFramebuffer(GlFramebuffer, 0);
    }

    public void Dispose() => Free();

    private void Make(int w, int h)
    {
        Free();
        width = w;
        height = h;
        if (gl is null || refused) return;
        uint id;
        gl.GenFramebuffers(1, &id);
        framebuffer = id;
        gl.BindFramebuffer(GlFramebuffer, framebuffer);
        colour = Storage(GlRgba8, GlColorAttachment0);
        depth = Storage(GlDepthComponent24, GlDepthAttachment);
        var status = gl.CheckFramebufferStatus(GlFramebuffer);
        gl.BindFramebuffer(GlFramebuffer, 0);
        if (status == GlFramebufferComplete) return;
        log.Warning($"Edge smoothing is off: the driver refused a {Samples}-sample framebuffer (status 0x{status:X}).");
        refused = true;
        Free();
    }

    private uint Storage(int format, int attachment)
    {
        uint id;
        gl!.GenRenderbuffers(1, &id);
        gl.BindRenderbuffer(GlRenderbuffer, id);
        gl.RenderbufferStorageMultisample(GlRenderbuffer, Samples, format, width, height);
        gl.FramebufferRenderbuffer(GlFramebuffer, attachment, GlRenderbuffer, id);
        gl.BindRenderbuffer(GlRenderbuffer, 0);
        return id;
    }

    private void Free()
    {
        if (gl is null) return;
        if (framebuffer != 0)
        {
            var id = framebuffer;
            gl.DeleteFramebuffers(1, &id);
        }
        foreach (var buffer in (ReadOnlySpan<uint>)[colour, depth])
        {
            if (buffer == 0) continue;
            var id = buffer;
            gl.DeleteRenderbuffers(1, &id);
        }
        framebuffer = colour = depth = 0;
    }

    /// <summary>The GL functions this needs, read from the pointers raylib's loader filled in at start-up.</summary>
    private sealed class Gl
    {
        public delegate* unmanaged<int, uint*, void> GenFramebuffers;
        public delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
        public delegate* unmanaged<int, uint, void> BindFramebuffer;
        public delegate* unmanaged<int, int> CheckFramebufferStatus;
        public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
        public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
        public delegate* unmanaged<int, uint, void> BindRenderbuffer;
        public delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample;
        public delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer;

        public static Gl? Find()
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return null;
            var gl = new Gl();
            var found = true;
            nint Get(string name)
            {
                // Each export is a variable holding the function's address, filled when the window made its context.
                if (!NativeLibrary.TryGetExport(library, "glad_gl" + name, out var slot))
                {
                    found = false;
                    return 0;
                }
                var address = *(nint*)slot;
                if (address == 0) found = false;
                return address;
            }
            gl.GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("GenFramebuffers");
            gl.DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("DeleteFramebuffers");
            gl.BindFramebuffer = (delegate* unmanaged<int, uint, void>)Get("BindFramebuffer");
            gl.CheckFramebufferStatus = (delegate* unmanaged<int, int>)Get("CheckFramebufferStatus");
            gl.GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("GenRenderbuffers");
            gl.DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("DeleteRenderbuffers");
            gl.BindRenderbuffer = (delegate* unmanaged<int, uint, void>)Get("BindRenderbuffer");
            gl.RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Get("RenderbufferStorageMultisample");
            gl.FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Get("FramebufferRenderbuffer");
            gl.BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Get("BlitFramebuffer");
            return found ? gl : null;
        }
    }
}
