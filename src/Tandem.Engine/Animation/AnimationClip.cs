using System.Numerics;

namespace Tandem.Engine.Animation;

/// <summary>What a track drives on its target object.</summary>
public enum TrackProperty
{
    /// <summary>Local position (x, y, z).</summary>
    Position,
    /// <summary>Local rotation as Euler degrees (x, y, z).</summary>
    Rotation,
    /// <summary>Local scale (x, y, z).</summary>
    Scale,
    /// <summary>The colour of the object's text, image or renderer material (r, g, b, a).</summary>
    Color,
    /// <summary>Only the alpha of that colour (x).</summary>
    Alpha,
}

public readonly record struct Keyframe(float Time, Vector4 Value)
{
    public Keyframe(float time, float x, float y = 0, float z = 0, float w = 0) : this(time, new Vector4(x, y, z, w)) { }
}

/// <summary>One animated value: a target (a child path like "Fill", or "" for the object itself) and its keys.</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, TrackProperty property, params Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A track needs a key.", nameof(keys));
        Path = path;
        Property = property;
        Keys = keys;
    }

    public string Path { get; }

    public TrackProperty Property { get; }

    public Keyframe[] Keys { get; }

    /// <summary>The value at <paramref name="time"/>, linear between keys and held past the ends.</summary>
    public Vector4 Sample(float time)
    {
        if (time <= Keys[0].Time) return Keys[0].Value;
        for (var i = 1; i < Keys.Length; i++)
        {
            var b = Keys[i];
            if (time <= b.Time)
            {
                var a = Keys[i - 1];
                var span = b.Time - a.Time;
                var t = span <= 0f ? 1f : (time - a.Time) / span;
                return Vector4.Lerp(a.Value, b.Value, t);
            }
        }
        return Keys[^1].Value;
    }
}

/// <summary>A named clip of tracks; it plays once (or loops) over its length.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, bool loop, params AnimationTrack[] tracks)
    {
        Name = name;
        Loop = loop;
        Tracks = tracks;
        foreach (var t in tracks) Length = MathF.Max(Length, t.Keys[^1].Time);
    }

    public string Name { get; }

    public bool Loop { get; }

    public AnimationTrack[] Tracks { get; }

    public float Length { get; }

    public override string ToString() => Name;
}
