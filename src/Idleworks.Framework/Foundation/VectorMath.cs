using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>Helpers on the horizontal XZ plane (the y component is ignored).</summary>
public static class VectorMath
{
    public static float DotXZ(Vector3 lhs, Vector3 rhs) => lhs.X * rhs.X + lhs.Z * rhs.Z;

    public static float SqrMagnitudeXZ(Vector3 nonUnitVec) => nonUnitVec.X * nonUnitVec.X + nonUnitVec.Z * nonUnitVec.Z;

    public static float SignedSqrDotXZ(Vector3 unitVec, Vector3 nonUnitVec)
    {
        float d = DotXZ(unitVec, nonUnitVec);
        return d * MathF.Abs(d);
    }

    /// <summary>The signed squared cosine of the angle between the two vectors on the XZ plane.</summary>
    public static float DirectionTestXZ(Vector3 unitVec, Vector3 nonUnitVec)
    {
        float m = SqrMagnitudeXZ(nonUnitVec);
        float d = DotXZ(unitVec, nonUnitVec);
        return 1f - (m - d * MathF.Abs(d)) / m;
    }
}
