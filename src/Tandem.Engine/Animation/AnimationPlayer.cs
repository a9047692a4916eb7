using System.Numerics;
using Tandem.Engine.Rendering;

namespace Tandem.Engine.Animation;

/// <summary>
/// Plays clips on an object and its children by name, or its default clip. One clip plays at a time;
/// playing another replaces it, and stopping leaves every value where the clip last put it.
/// Clips advance in scaled time.
/// </summary>
public sealed class AnimationPlayer : Behaviour
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private readonly List<GameObject?> targets = new();
    private AnimationClip? playing;
    private float time;

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public string? DefaultClip { get; set; }

    public bool IsPlaying => playing is not null;

    public string? PlayingClip => playing?.Name;

    public void AddClip(AnimationClip clip, bool isDefault = false)
    {
        clips[clip.Name] = clip;
        // Room for the longest clip's targets now, while the scene is built, so a first play in a run grows nothing.
        targets.EnsureCapacity(clip.Tracks.Length);
        if (isDefault || DefaultClip is null) DefaultClip = clip.Name;
    }

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => DefaultClip is not null && Play(DefaultClip);

    /// <summary>Plays the named clip from its start; an unknown name plays nothing.</summary>
    public bool Play(string name)
    {
        if (!clips.TryGetValue(name, out var clip)) return false;
        playing = clip;
        time = 0f;
        targets.Clear();
        foreach (var track in clip.Tracks) targets.Add(Resolve(track.Path));
        Apply(clip, 0f);
        return true;
    }

    /// <summary>Stops every clip where it stands.</summary>
    public void Stop() => playing = null;

    protected override void Update()
    {
        if (playing is null) return;
        time += Time.DeltaTime;
        var clip = playing;
        if (time >= clip.Length)
        {
            if (clip.Loop && clip.Length > 0f) time %= clip.Length;
            else
            {
                Apply(clip, clip.Length);
                playing = null;
                return;
            }
        }
        Apply(clip, time);
    }

    private void Apply(AnimationClip clip, float at)
    {
        for (var i = 0; i < clip.Tracks.Length; i++)
        {
            var track = clip.Tracks[i];
            var target = targets[i];
            if (target is null) continue;
            var v = track.Sample(at);
            switch (track.Property)
            {
                case TrackProperty.Position:
                    target.Transform.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                    break;
                case TrackProperty.Rotation:
                    target.Transform.LocalRotation = Blend.Euler(v.X, v.Y, v.Z);
                    break;
                case TrackProperty.Scale:
                    target.Transform.LocalScale = new Vector3(v.X, v.Y, v.Z);
                    break;
                case TrackProperty.Color:
                    SetColor(target, new Color(v.X, v.Y, v.Z, v.W), alphaOnly: false);
                    break;
                case TrackProperty.Alpha:
                    SetColor(target, new Color(0, 0, 0, v.X), alphaOnly: true);
                    break;
            }
        }
    }

    private GameObject? Resolve(string path)
    {
        if (path.Length == 0) return GameObject;
        // Walked part by part over the path's text, so a play (a score's pop on every pass) splits no string.
        var t = Transform;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            t = Child(t, part);
            if (t is null) return null;
            if (slash < 0) return t.GameObject;
            rest = rest[(slash + 1)..];
        }
    }

    private static Transform? Child(Transform parent, ReadOnlySpan<char> name)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
            if (name.SequenceEqual(children[i].GameObject.Name)) return children[i];
        return null;
    }

    private static void SetColor(GameObject target, Color value, bool alphaOnly)
    {
        if (target.GetComponent<UI.Graphic>() is { } graphic)
            graphic.Color = alphaOnly ? graphic.Color.WithAlpha(value.A) : value;
        else if (target.GetComponent<Renderer>() is { } renderer)
            renderer.Material.Color = alphaOnly ? renderer.Material.Color.WithAlpha(value.A) : value;
    }
}
