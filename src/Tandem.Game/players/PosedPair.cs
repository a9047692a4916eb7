namespace Tandem.Game.Players;

/// <summary>
/// The pair's body parts as they stood at one moment, in the rig's own frame (so the same pose can be turned to any
/// rig angle later): each part's pose, the centre and radius of its bounds, and how low and high the pair reaches.
/// </summary>
internal sealed class PosedPair
{
    public const int MaxParts = 32;

    public Collider[] Parts { get; } = new Collider[MaxParts];

    public Vector3[] Position { get; } = new Vector3[MaxParts];

    public Quaternion[] Rotation { get; } = new Quaternion[MaxParts];

    public Vector3[] Centre { get; } = new Vector3[MaxParts];

    public float[] Radius { get; } = new float[MaxParts];

    public int Count { get; private set; }

    /// <summary>Counts the captures, so an answer worked out for one pose is not taken for another.</summary>
    public int Version { get; private set; }

    /// <summary>The lowest and highest points of the parts' bounds, in world height.</summary>
    public float Bottom { get; private set; }

    public float Top { get; private set; }

    public void Capture(Transform rig, List<Collider> bodyParts)
    {
        Version++;
        var origin = rig.Position;
        var undo = Quaternion.Conjugate(rig.Rotation);
        Count = 0;
        Bottom = float.MaxValue;
        Top = float.MinValue;
        foreach (var part in bodyParts)
        {
            if (Count == MaxParts || !part.IsActiveAndEnabled) continue;
            var t = part.Transform;
            var i = Count++;
            Parts[i] = part;
            Position[i] = Vector3.Transform(t.Position - origin, undo);
            Rotation[i] = undo * t.Rotation;
            Radius[i] = Bounds.Radius(part);
            var centre = Bounds.Centre(part);
            Centre[i] = Vector3.Transform(centre - origin, undo);
            var half = Bounds.HalfHeight(part);
            Bottom = MathF.Min(Bottom, centre.Y - half);
            Top = MathF.Max(Top, centre.Y + half);
        }
        if (Count == 0) Bottom = Top = 0f;
    }

    /// <summary><paramref name="other"/>'s pose with each character moved <paramref name="outward"/> further from the axis along the rig.</summary>
    public void Spread(PosedPair other, float outward)
    {
        Copy(other);
        for (var i = 0; i < Count; i++)
        {
            var shift = new Vector3(0, 0, MathF.Sign(Position[i].Z) * outward);
            Position[i] += shift;
            Centre[i] += shift;
        }
    }

    /// <summary>Takes <paramref name="other"/>'s pose unless it is of the same parts and none has moved further than <paramref name="tolerance"/>.</summary>
    public void Follow(PosedPair other, float tolerance)
    {
        if (other.Count == Count)
        {
            var moved = 0f;
            var same = true;
            for (var i = 0; i < Count; i++)
            {
                same &= Parts[i] == other.Parts[i];
                moved = MathF.Max(moved, Vector3.DistanceSquared(Position[i], other.Position[i]));
            }
            if (same && moved <= tolerance * tolerance) return;
        }
        Copy(other);
    }

    private void Copy(PosedPair other)
    {
        Version++;
        Count = other.Count;
        Bottom = other.Bottom;
        Top = other.Top;
        Array.Copy(other.Parts, Parts, Count);
        Array.Copy(other.Position, Position, Count);
        Array.Copy(other.Rotation, Rotation, Count);
        Array.Copy(other.Centre, Centre, Count);
        Array.Copy(other.Radius, Radius, Count);
    }
}
