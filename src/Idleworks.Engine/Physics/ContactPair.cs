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

    /// <summary>
    /// One key per unordered pair of ids. The two ids side by side are scrambled (an odd multiple and a shift fold, so
    /// no two pairs share a key): a 64-bit number hashes to its halves XOR-ed, and for the ids of neighbours in a crowd,
    /// made one after another, those few values were shared by thousands of pairs, piling them into a handful of buckets.
    /// </summary>
    public static ulong MakeKey(int idA, int idB)
    {
        uint x = (uint)idA, y = (uint)idB;
        ulong k = x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
        k *= 0x9E3779B97F4A7C15UL;
        return k ^ (k >> 29);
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
