using System.Runtime.InteropServices;

namespace Tandem.Desktop.Tests.Render;

/// <summary>What the X server draws as the mouse cursor right now (XFixes): whether any pixel of it shows.</summary>
public static class CursorImage
{
    private const string X11 = "libX11.so.6";
    private const string Xfixes = "libXfixes.so.3";

    /// <summary>Why the cursor cannot be read here (no libXfixes), or null when it can.</summary>
    public static string? Missing()
    {
        if (!NativeLibrary.TryLoad(Xfixes, out var library)) return "libXfixes is not installed";
        NativeLibrary.Free(library);
        return null;
    }

    /// <summary>True when the cursor on <paramref name="display"/> has a pixel that is not fully clear.</summary>
    public static unsafe bool Shows(string display)
    {
        var connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero) throw new InvalidOperationException($"libX11 could not open display {display}");
        try
        {
            var image = (Image*)XFixesGetCursorImage(connection);
            if (image is null) throw new InvalidOperationException("XFixes gave no cursor image");
            try
            {
                var count = image->Width * image->Height;
                for (var i = 0; i < count; i++)
                    if ((image->Pixels[i] >> 24 & 0xff) != 0) return true;
                return false;
            }
            finally
            {
                XFree((IntPtr)image);
            }
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    // XFixesCursorImage on 64-bit Linux: six shorts, then the serial, then the pixels (one ARGB value per C long).
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct Image
    {
        public short X;
        public short Y;
        public ushort Width;
        public ushort Height;
        public ushort XHot;
        public ushort YHot;
        public ulong Serial;
        public ulong* Pixels;
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern int XFree(IntPtr data);

    [DllImport(Xfixes)]
    private static extern IntPtr XFixesGetCursorImage(IntPtr display);
}
