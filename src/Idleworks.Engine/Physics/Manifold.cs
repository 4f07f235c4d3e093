using System.Numerics;
using System.Runtime.CompilerServices;

namespace Idleworks.Engine.Physics;

internal struct ContactPointData
{
    public Vector3 Point;
    /// <summary>Unit normal from shape A toward shape B.</summary>
    public Vector3 Normal;
    /// <summary>Penetration depth; negative values are gaps (speculative contacts).</summary>
    public float Depth;
}

[InlineArray(Manifold.Capacity)]
internal struct ContactPoints
{
    ContactPointData _first;
}

/// <summary>Up to four contact points between two shapes.</summary>
internal struct Manifold
{
    public const int Capacity = 4;
    public int Count;
    public ContactPoints Points;

    public void Add(Vector3 point, Vector3 normal, float depth)
    {
        if (Count >= Capacity) return;
        Points[Count++] = new ContactPointData { Point = point, Normal = normal, Depth = depth };
    }

    public readonly float MaxDepth
    {
        get
        {
            float d = float.NegativeInfinity;
            for (int i = 0; i < Count; i++) d = MathF.Max(d, Points[i].Depth);
            return d;
        }
    }

    public void Flip()
    {
        for (int i = 0; i < Count; i++) Points[i].Normal = -Points[i].Normal;
    }
}
