namespace Tandem.Game.Pair;

/// <summary>The rig's controller: turns the pair with the two controls and runs the hug.</summary>
public sealed partial class RotatorManager : Behaviour
{
    private static RotatorManager? instance;

    /// <summary>Raised when a hug begins (both controls held, hug bar not empty, no boost), from a frame's sequence step.</summary>
    public static event Action? OnHug;

    /// <summary>Raised on every release of either control, and when a hug ends by itself (bar empty, or a boost began).</summary>
    public static event Action? OnStopHug;

    public static RotatorManager? Instance => SingleInstance.Find(ref instance);

    public bool leftMovePressed;
    public bool rightMovePressed;
    public bool doingHug;

    internal void RaiseHug() => GameEvents.Raise(this, OnHug, nameof(OnHug));

    internal void RaiseStopHug() => GameEvents.Raise(this, OnStopHug, nameof(OnStopHug));
}
