namespace Tandem.Game.Presentation;

/// <summary>
/// Moves a few widgets to their landscape places while the window is wider than tall (the canvas is then the
/// reference on its side, 1920×1080) and back when it is not: the menu's cards go side by side with the start
/// button beside the level, the run's banners come down out of the corners' way.
/// </summary>
public sealed class LandscapeLayout : Behaviour
{
    private readonly List<(RectTransform Rect, Vector2 Portrait, Vector2 Landscape)> places = new();
    private bool? landscape;

    /// <summary>Gives <paramref name="widget"/> a landscape position; its position now is its portrait one.</summary>
    public LandscapeLayout Place(GameObject widget, Vector2 landscapePosition)
    {
        var rect = widget.GetComponent<RectTransform>() ?? throw new ArgumentException($"{widget.Name} has no RectTransform.", nameof(widget));
        places.Add((rect, rect.AnchoredPosition, landscapePosition));
        return this;
    }

    protected override void Update()
    {
        var wide = Canvas.IsLandscape(Input.ScreenSize);
        if (wide == landscape) return;
        landscape = wide;
        foreach (var (rect, portrait, across) in places) rect.AnchoredPosition = wide ? across : portrait;
    }
}
