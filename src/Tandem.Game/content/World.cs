using System.Numerics;

namespace Tandem.Game.Content;

/// <summary>
/// The tunnel's fixed furniture: the height where things reach full colour, the slab where obstacles whoosh,
/// the score slab behind the pair, far below, the floor the limp bodies land on with fade volumes above it, and
/// the faint ribs along the tunnel's wall.
/// </summary>
internal static class World
{
    public const float SpawnHeight = -50f;
    public const float DistanceTargetHeight = -15f;
    public const float SoundTriggerHeight = -4f;
    public const float ScoreTriggerHeight = 3f;
    public const float FloorHeight = -30f;

    public static GameObject Build(Scene scene)
    {
        var marker = scene.CreateObject("DistanceTarget");
        marker.Tag = "DistanceTarget";
        marker.Transform.Position = new Vector3(0, DistanceTargetHeight, 0);

        var sound = scene.CreateObject("SoundTrigger");
        sound.Tag = "SoundTrigger";
        sound.Transform.Position = new Vector3(0, SoundTriggerHeight, 0);
        sound.AddComponent(new BoxCollider { Size = new Vector3(16, 0.2f, 16), IsTrigger = true });

        var score = scene.CreateObject("Score Detector");
        score.Transform.Position = new Vector3(0, ScoreTriggerHeight, 0);
        score.AddComponent(new BoxCollider { Size = new Vector3(16, 0.3f, 16), IsTrigger = true });

        var floor = scene.CreateObject("Floor");
        floor.Tag = "Floor";
        floor.Transform.Position = new Vector3(0, FloorHeight, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(60, 1f, 60) });

        // Falling parts pass these on the way down, and their character melts into the sky.
        for (var i = 0; i < 2; i++)
        {
            var fade = scene.CreateObject("Color Fade " + (i + 1));
            fade.Tag = "ColorFadeObj";
            fade.Transform.Position = new Vector3(0, -8f - i * 10f, 0);
            fade.AddComponent(new BoxCollider { Size = new Vector3(40, 0.5f, 40), IsTrigger = true });
        }
        WorldRibs.Build(scene);
        return score;
    }
}
