using System.Numerics;

namespace Tandem.Game.Content;

/// <summary>
/// The boot scene: the title on the pale sky from the very first frame while the analytics start, then the
/// game scene; a key or a click goes on at once.
/// </summary>
internal static class BootScene
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("Initialize").AddComponent<InitializeManager>();
        scene.CreateObject("Boot Skip").AddComponent<BootSkip>();
        SceneCamera.Build(scene, SceneCamera.MenuHeight);

        var canvas = UiKit.Canvas(scene, "Boot Canvas", 0);
        var title = UiKit.Label(scene, canvas, "Title", "TANDEM", 168, UiKit.Middle, new Vector2(0, -60), new Vector2(1000, 220),
            Palette.Ink, bold: true);
        var tagline = UiKit.Label(scene, canvas, "Tagline", "fall together", 54, UiKit.Middle, new Vector2(0, 90), new Vector2(1000, 80),
            Palette.InkSoft);
        foreach (var text in (ReadOnlySpan<Text>)[title, tagline])
        {
            var fade = text.GameObject.AddComponent<AnimationPlayer>();
            fade.AddClip(new AnimationClip("TitleIn", false,
                new AnimationTrack("", TrackProperty.Alpha, new Keyframe(0f, text.Color.A), new Keyframe(3.3f, text.Color.A),
                    new Keyframe(4f, 0f))), isDefault: true);
        }
        scene.CreateObject("Title Fade").AddComponent<PlayOnStart>().Players.AddRange(
            [title.GameObject.GetComponent<AnimationPlayer>()!, tagline.GameObject.GetComponent<AnimationPlayer>()!]);
    }
}
