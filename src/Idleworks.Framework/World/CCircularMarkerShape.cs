/*
 * Describes a disc by its radius, which scales both the reported size and the random points.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>A round marker area on the floor.</summary>
public class CCircularMarkerShape : CMarkerShapeBase
{
    public float RadiusMeter;

    /// <summary>
    /// Holds the radius, not the diameter: a radius of 2 gives (2, 0, 2).
    /// </summary>
    public override Vector3 GetSize() => new(RadiusMeter, 0f, RadiusMeter);

    public override Vector3 GetRandomPointInsiderMarker() => CEngineUtil.GetRandomVectorInsideUnitCircle() * RadiusMeter;
}
