/*
 * Describes a box with Width on X, Height on Y and Length on Z, for both its size and random
 * points inside.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>A box-shaped marker area centred on the marker's origin.</summary>
public class CPrismMarkerShape : CMarkerShapeBase
{
    public float Width = 1f;
    public float Length = 1f;
    /// <summary>
    /// Zero by default, giving a flat area.
    /// </summary>
    public float Height;

    public override Vector3 GetSize() => new(Width, Height, Length);

    public override Vector3 GetRandomPointInsiderMarker() => CEngineUtil.GetRandomVectorInsideRectangularPrism(Width, Height, Length);
}
