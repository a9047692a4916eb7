namespace Tandem.Desktop.Tests.Render;

/// <summary>What a screenshot shows, in numbers: its dominant colour and how much else there is.</summary>
public readonly record struct PictureLook(
    (int R, int G, int B) Background, double BackgroundShare, double ForegroundShare, int DistinctColours)
{
    // Gradients (a vignette, bloom) shift the background by a few levels; a shape differs by more.
    public const int Tolerance = 24;

    public static PictureLook Of(PngImage picture)
    {
        var pixels = picture.Width * picture.Height;
        var exact = new HashSet<int>();
        // The dominant colour: the fullest bucket of 8 levels a channel, then the mean of its pixels.
        var buckets = new Dictionary<int, (int Count, long R, long G, long B)>();
        for (var i = 0; i < pixels; i++)
        {
            var (r, g, b) = picture.Pixel(i % picture.Width, i / picture.Width);
            exact.Add(r << 16 | g << 8 | b);
            var key = (r >> 3) << 10 | (g >> 3) << 5 | (b >> 3);
            var bucket = buckets.GetValueOrDefault(key);
            buckets[key] = (bucket.Count + 1, bucket.R + r, bucket.G + g, bucket.B + b);
        }
        var top = buckets.Values.MaxBy(v => v.Count);
        var background = ((int)(top.R / top.Count), (int)(top.G / top.Count), (int)(top.B / top.Count));
        var near = 0;
        var far = 0;
        for (var i = 0; i < pixels; i++)
        {
            var d = Distance(picture.Pixel(i % picture.Width, i / picture.Width), background);
            if (d <= Tolerance / 2) near++;
            else if (d > Tolerance) far++;
        }
        return new PictureLook(background, (double)near / pixels, (double)far / pixels, exact.Count);
    }

    /// <summary>The share of pixels within <paramref name="tolerance"/> (per channel) of a colour.</summary>
    public static double ShareNear(PngImage picture, (int R, int G, int B) colour, int tolerance)
    {
        var count = 0;
        for (var y = 0; y < picture.Height; y++)
            for (var x = 0; x < picture.Width; x++)
                if (Distance(picture.Pixel(x, y), colour) <= tolerance) count++;
        return (double)count / (picture.Width * picture.Height);
    }

    /// <summary>The share of pixels that differ clearly between two pictures of the same size.</summary>
    public static double DifferingShare(PngImage a, PngImage b)
    {
        var differing = 0;
        for (var y = 0; y < Math.Min(a.Height, b.Height); y++)
            for (var x = 0; x < Math.Min(a.Width, b.Width); x++)
            {
                var (r, g, bl) = b.Pixel(x, y);
                if (Distance(a.Pixel(x, y), (r, g, bl)) > Tolerance) differing++;
            }
        return (double)differing / (a.Width * a.Height);
    }

    private static int Distance((byte R, byte G, byte B) p, (int R, int G, int B) c) =>
        Math.Max(Math.Abs(p.R - c.R), Math.Max(Math.Abs(p.G - c.G), Math.Abs(p.B - c.B)));
}
