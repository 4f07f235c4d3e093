using System.Numerics;

namespace Idleworks.Framework.Motion;

/// <summary>The local frame of a spline at one point, in world space.</summary>
public struct SSplineVecs
{
    public Vector3 Tangent;
    public Vector3 Up;
    public Vector3 Right;
}
