using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Factory.Template;

/// <summary>A box to scatter things in: the mesh bounds of <see cref="BoundingVolume"/>, scaled and placed as that object is.</summary>
public class CSpawnVolume : Component
{
    public SceneObject? BoundingVolume;

    /// <summary>A point drawn uniformly inside the volume; the volume's own position when it has none.</summary>
    public Vector3 GetRandomPoint()
    {
        if (BoundingVolume == null)
        {
            Log.Error("spawn volume " + Name + " has no bounding volume");
            return Transform.Position;
        }
        return CEngineUtil.GetRandomPositionWithinBounds(BoundingVolume);
    }
}
