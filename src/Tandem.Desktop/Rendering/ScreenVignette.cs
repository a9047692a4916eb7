using Tandem.Engine.UI;
using Color = Tandem.Engine.Color;
using EngineImage = Tandem.Engine.UI.Image;

namespace Tandem.Desktop.Rendering;

/// <summary>
/// Finds the interface's screen vignette when it is the first thing the interface would draw and covers the whole
/// window: then the post chain's last pass lays it on the picture (one blend fewer over every pixel) and the
/// interface leaves it out. Anything drawn beneath it, a fill or a clip keeps it in the interface.
/// </summary>
public static class ScreenVignette
{
    /// <summary>The vignette image and its colour, or null when the interface must draw it itself.</summary>
    public static EngineImage? Find(IReadOnlyList<UiNode> nodes, float scale, int screenWidth, int screenHeight)
    {
        for (var i = 0; i < nodes.Count; i++)
        {
            var behaviours = nodes[i].Object.Behaviours;
            for (var j = 0; j < behaviours.Count; j++)
            {
                if (behaviours[j] is not Graphic g || !g.IsActiveAndEnabled || ColorBytes.From(g.Color).A == 0) continue;
                if (g is not EngineImage { Shape: ImageShape.Vignette, Fill: FillMethod.None } image) return null;
                var r = nodes[i].Rect;
                var covers = r.X * scale <= 0.5f && r.Y * scale <= 0.5f
                    && (r.X + r.Width) * scale >= screenWidth - 0.5f && (r.Y + r.Height) * scale >= screenHeight - 0.5f;
                var exact = Math.Abs(r.Width * scale - screenWidth) < 0.5f && Math.Abs(r.Height * scale - screenHeight) < 0.5f;
                return covers && exact ? image : null;
            }
        }
        return null;
    }

    /// <summary>The colour the post chain lays: none (alpha 0) without a vignette.</summary>
    public static Color ColorOf(EngineImage? image) => image?.Color ?? new Color(0, 0, 0, 0);
}
