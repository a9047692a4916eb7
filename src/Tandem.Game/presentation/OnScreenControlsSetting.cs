namespace Tandem.Game.Presentation;

/// <summary>
/// The on-screen turn buttons as the player sets them: automatic shows them after a mouse or touch press and hides
/// them while keys or a pad play; always; never. Hidden, they still take a press, so a touch brings them back in
/// automatic.
/// </summary>
public sealed class OnScreenControlsSetting : Behaviour
{
    public Button[] controls = [];

    private readonly List<(Graphic Graphic, float Alpha)> looks = new();
    private bool? shown;

    protected override void Start()
    {
        foreach (var control in controls) Collect(control.GameObject);
    }

    protected override void LateUpdate()
    {
        var show = Engine.Settings.OnScreenControls switch
        {
            OnScreenControls.Always => true,
            OnScreenControls.Never => false,
            _ => Input.LastDevice == InputDevice.Pointer,
        };
        if (show == shown) return;
        shown = show;
        foreach (var (graphic, alpha) in looks) graphic.Color = graphic.Color.WithAlpha(show ? alpha : 0f);
    }

    /// <summary>Whether the buttons are drawn now.</summary>
    public bool Shown => shown ?? true;

    private void Collect(GameObject obj)
    {
        foreach (var behaviour in obj.Behaviours)
            if (behaviour is Graphic g) looks.Add((g, g.Color.A));
        foreach (var child in obj.Transform.Children) Collect(child.GameObject);
    }
}
