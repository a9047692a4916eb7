/*
 * Turns engine pictures into raylib textures on demand: Get converts the pixels to 8-bit RGBA in
 * native memory, uploads them and caches the handle until Dispose unloads it. A cached handle is
 * returned as it is, so later changes to a picture's pixels do not reach the GPU. Uploading and
 * unloading both need the window's GL context alive.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineTexture = Tandem.Engine.Rendering.Texture;

namespace Tandem.Desktop.Rendering;

/// <summary>Pictures made by the game (noise maps for effects) uploaded once each, bilinear and repeating.</summary>
public sealed unsafe class GpuTextures : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two pictures with equal contents get a texture each.
    /// </summary>
    private readonly Dictionary<EngineTexture, Texture2D> uploaded = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(EngineTexture texture)
    {
        if (uploaded.TryGetValue(texture, out var gpu)) return gpu;
        // Four bytes a pixel, so 4 by 2 takes 32; the loop below runs to pixels.Length, which must
        // not exceed Width * Height.
        var bytes = (byte*)NativeMemory.Alloc((nuint)(texture.Width * texture.Height * 4));
        try
        {
            var pixels = texture.Pixels;
            for (var i = 0; i < pixels.Length; i++)
            {
                bytes[i * 4] = ColorBytes.Channel(pixels[i].R);
                bytes[i * 4 + 1] = ColorBytes.Channel(pixels[i].G);
                bytes[i * 4 + 2] = ColorBytes.Channel(pixels[i].B);
                bytes[i * 4 + 3] = ColorBytes.Channel(pixels[i].A);
            }
            var image = new Image
            {
                Data = bytes,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        finally
        {
            // The upload has copied the pixels by now, and a throw during conversion still frees
            // the buffer.
            NativeMemory.Free(bytes);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        uploaded[texture] = gpu;
        return gpu;
    }

    public void Dispose()
    {
        foreach (var texture in uploaded.Values) Raylib.UnloadTexture(texture);
        // Emptied so a second Dispose unloads nothing twice; handles Get gave out are dead from
        // here.
        uploaded.Clear();
    }
}
