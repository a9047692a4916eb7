using System.Numerics;

namespace Tandem.Engine.Audio;

public sealed partial class AudioSystem
{
    /// <summary>The tag of the object whose place the game is heard from when no <see cref="Listener"/> is set.</summary>
    public const string ListenerTag = "MainCamera";

    // Where the ears were at this frame's Update; Mix runs inside it, so the mix sees one listener per frame.
    private bool hasListener;
    private Vector3 listenerPosition;
    private Vector3 listenerRight = Vector3.UnitX;

    /// <summary>
    /// The ears: spatial sounds are placed by their offset from this transform, panned along its own right
    /// (+X). When it is null or its object is destroyed, the loaded scene's active object tagged
    /// <see cref="ListenerTag"/> listens, as a camera hears what it sees (the picture's right is the camera
    /// object's +X). With neither, spatial sounds play centred at their volume, as unplaced ones do.
    /// </summary>
    public Transform? Listener { get; set; }

    private void FindListener(Scene scene)
    {
        var ears = Listener is { GameObject.IsDestroyed: false } chosen ? chosen : scene.FindWithTag(ListenerTag)?.Transform;
        hasListener = ears is not null;
        if (ears is null) return;
        listenerPosition = ears.Position;
        listenerRight = Vector3.Normalize(ears.Right);
    }

    private (float Left, float Right) GainsFor(Voice voice) =>
        voice.Spatial && hasListener ? Placement.Gains(voice.Place - listenerPosition, listenerRight) : (1f, 1f);
}
