using System.Numerics;

namespace Idleworks.Engine.Physics;

/// <summary>Two colliders found touching (or overlapping, for triggers) in the last fixed step.</summary>
internal sealed class ContactPair
{
    public Collider A = null!, B = null!;
    public ulong Key;
    public bool IsTrigger;
    public int Stamp;
    /// <summary>Bumped when the pair is recycled, so events queued for its old use are dropped.</summary>
    public int Serial;
    public int ListIndex = -1;
    /// <summary>The enter has reached the listeners; only then does an exit follow.</summary>
    public bool Announced;
    public Vector3 Point, Normal, RelativeVelocity;

    public static ulong MakeKey(int idA, int idB)
    {
        uint x = (uint)idA, y = (uint)idB;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }
}

internal enum ContactEventKind : byte { Enter, Stay, Exit }

internal struct ContactEvent
{
    public ContactEventKind Kind;
    public bool IsTrigger;
    public ContactPair Pair;
    public int Serial;
    public Collider A, B;
    public RigidBody? BodyA, BodyB;
    public Vector3 Point, Normal, RelativeVelocity;
    public bool ToA, ToB;
}

/// <summary>One contact point prepared for the velocity solver.</summary>
internal struct ContactConstraint
{
    public RigidBody? A, B;
    public Vector3 RA, RB, N, T1, T2;
    public float MassN, MassT1, MassT2;
    public float Target;
    public float LambdaN, LambdaT1, LambdaT2;
    public float Friction;
}
