namespace Tandem.Desktop.Tests.Render;

/// <summary>
/// How well a text reads in a window picture, measured the WCAG way: the contrast ratio between the letters'
/// own colour and what lies right behind them. Each pixel of the box where the text is laid out is compared
/// with the ground on both sides of it (across or along, a few pixels out): the letters' cores give the
/// highest ratios, and the text's contrast is taken near the top of them. Dark letters on a pale ground and
/// pale ones on a dark ground count alike. A text gone pale, or a plate gone so that a dark picture shows
/// round the letters, both come out low.
/// </summary>
internal static class TextContrast
{
    /// <summary>How far round a pixel its ground is looked for: past a stroke's width, within the plate's margin.</summary>
    private const int Reach = 8;

    public readonly record struct Box(string Name, int X0, int Y0, int X1, int Y1);

    /// <summary>The ratio (1 to 21) of the text laid out in <paramref name="box"/>: 1 when nothing stands out there.</summary>
    public static double Of(PngImage picture, Box box)
    {
        int x0 = Math.Max(0, box.X0 - Reach), y0 = Math.Max(0, box.Y0 - Reach);
        int x1 = Math.Min(picture.Width, box.X1 + Reach), y1 = Math.Min(picture.Height, box.Y1 + Reach);
        var w = x1 - x0;
        var lum = new double[w * (y1 - y0)];
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                lum[(y - y0) * w + (x - x0)] = Luminance(picture.Pixel(x, y));

        double At(int x, int y) => x < x0 || x >= x1 || y < y0 || y >= y1 ? double.NaN : lum[(y - y0) * w + (x - x0)];

        // Along one way from a pixel, the brightest and the darkest within reach.
        (double Hi, double Lo) Along(int x, int y, int dx, int dy)
        {
            double hi = 0, lo = 1;
            for (var step = 1; step <= Reach; step++)
            {
                var v = At(x + dx * step, y + dy * step);
                if (double.IsNaN(v)) break;
                hi = Math.Max(hi, v);
                lo = Math.Min(lo, v);
            }
            return (hi, lo);
        }

        var ratios = new List<double>();
        for (var y = box.Y0; y < box.Y1; y++)
        {
            for (var x = box.X0; x < box.X1; x++)
            {
                var here = At(x, y);
                var (leftHi, leftLo) = Along(x, y, -1, 0);
                var (rightHi, rightLo) = Along(x, y, 1, 0);
                var (upHi, upLo) = Along(x, y, 0, -1);
                var (downHi, downLo) = Along(x, y, 0, 1);
                // A stroke has its ground on both sides of it, across or along: a pixel at the edge of a plate
                // or of a shadow has it on one side only, and counts for nothing.
                var paler = Math.Max(Math.Min(leftHi, rightHi), Math.Min(upHi, downHi));
                var darker = Math.Min(Math.Max(leftLo, rightLo), Math.Max(upLo, downLo));
                ratios.Add(Math.Max((paler + 0.05) / (here + 0.05), (here + 0.05) / (darker + 0.05)));
            }
        }
        ratios.Sort();
        // The letters' cores are a few percent of the box; this is among them, past any lone noisy pixel.
        return ratios[(int)((ratios.Count - 1) * 0.995)];
    }

    /// <summary>What the box holds, for a failure's message: its luminance from darkest to palest, and how much of it is plate white.</summary>
    public static string Describe(PngImage picture, Box box)
    {
        double lo = 1, hi = 0, sum = 0;
        int white = 0, all = 0;
        for (var y = Math.Max(0, box.Y0); y < Math.Min(picture.Height, box.Y1); y++)
        {
            for (var x = Math.Max(0, box.X0); x < Math.Min(picture.Width, box.X1); x++)
            {
                var c = picture.Pixel(x, y);
                var l = Luminance(c);
                lo = Math.Min(lo, l);
                hi = Math.Max(hi, l);
                sum += l;
                all++;
                if (c.R > 240 && c.G > 240 && c.B > 240) white++;
            }
        }
        return all == 0
            ? "outside the picture"
            : FormattableString.Invariant($"luminance {lo:F3} to {hi:F3}, mean {sum / all:F3}; {(double)white / all:P0} white");
    }

    public static double Luminance((byte R, byte G, byte B) c) =>
        0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(byte channel)
    {
        var v = channel / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }
}
