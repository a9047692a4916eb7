namespace Tandem.Desktop.Tests.Render;

/// <summary>
/// Measures taken on a screenshot of a run: how large the pair is drawn, and how much of the picture is a fine
/// on-off dither. Only the middle band of the picture is read, between the score at the top and the hug bar below.
/// </summary>
public static class InWorldPicture
{
    private const double BandTop = 0.18;
    private const double BandBottom = 0.76;

    /// <summary>
    /// The larger side, in pixels, of the box around the two characters' outfits (coral and blue, however lit or
    /// paled): rows and columns with at least three such pixels, so a stray spark does not stretch it.
    /// </summary>
    public static int PairExtent(PngImage picture)
    {
        var rows = new int[picture.Height];
        var columns = new int[picture.Width];
        for (var y = (int)(picture.Height * BandTop); y < (int)(picture.Height * BandBottom); y++)
            for (var x = 0; x < picture.Width; x++)
            {
                var (r, g, b) = picture.Pixel(x, y);
                var coral = r - g > 40 && r - b > 40;
                var blue = b - r > 50 && b - g > 20;
                if (!coral && !blue) continue;
                rows[y]++;
                columns[x]++;
            }
        return Math.Max(Span(rows), Span(columns));
    }

    /// <summary>
    /// The share of the band's pixels at which the brightness flips up, down and up again (or the reverse) across
    /// three neighbours in a row, each step by more than <paramref name="step"/> (of 765). A smooth picture, edges
    /// and text included, has next to none; a screen-door dissolve has them everywhere it covers.
    /// </summary>
    public static double DitherShare(PngImage picture, int step = 45)
    {
        var flips = 0;
        var top = (int)(picture.Height * BandTop);
        var bottom = (int)(picture.Height * BandBottom);
        var row = new int[picture.Width];
        for (var y = top; y < bottom; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                var (r, g, b) = picture.Pixel(x, y);
                row[x] = r + g + b;
            }
            for (var x = 1; x + 2 < picture.Width; x++)
            {
                int a = row[x] - row[x - 1], c = row[x + 1] - row[x], d = row[x + 2] - row[x + 1];
                if (Math.Abs(a) > step && Math.Abs(c) > step && Math.Abs(d) > step && a > 0 != c > 0 && c > 0 != d > 0) flips++;
            }
        }
        return (double)flips / (picture.Width * (bottom - top));
    }

    private static int Span(int[] counts)
    {
        var first = Array.FindIndex(counts, c => c >= 3);
        var last = Array.FindLastIndex(counts, c => c >= 3);
        return first < 0 ? 0 : last - first;
    }
}
