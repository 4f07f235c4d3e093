using System.Numerics;

namespace Idleworks.Framework.World;

/// <summary>The area of a marker, for drops at random points inside it.</summary>
public abstract class CMarkerShapeBase : Component
{
    public abstract Vector3 GetSize();

    /// <summary>A random offset from the marker's origin that lies inside the shape.</summary>
    public abstract Vector3 GetRandomPointInsiderMarker();
}
