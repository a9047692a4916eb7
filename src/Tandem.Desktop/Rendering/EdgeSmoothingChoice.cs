using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tandem.Desktop.Rendering;

/// <summary>
/// How the scene's edges are smoothed. A GL that draws on the graphics card pays little for four samples a pixel,
/// so the scene keeps them there. A GL that draws in software pays for every sample and for the resolve pass,
/// while a few more texture reads in the last full-screen pass cost it next to nothing; there the scene is drawn
/// with one sample and the last pass smooths the edges it finds in the picture.
/// </summary>
public static class EdgeSmoothingChoice
{
    private const int GlRenderer = 0x1F01;

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "SwiftShader"];

    /// <summary>Whether the GL with this renderer name draws in software (an unknown name counts as hardware).</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var name in SoftwareRenderers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The current GL's renderer name, or null when it cannot be read (no context, no entry point).</summary>
    public static unsafe string? CurrentRenderer()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return null;
        // raylib's loader keeps each GL function's address in an exported variable, filled when the window opened.
        if (!NativeLibrary.TryGetExport(library, "glad_glGetString", out var slot)) return null;
        var getString = (delegate* unmanaged<int, byte*>)*(nint*)slot;
        if (getString is null) return null;
        var text = getString(GlRenderer);
        return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
    }
}
