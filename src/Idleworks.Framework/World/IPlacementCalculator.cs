using System.Numerics;

namespace Idleworks.Framework.World;

/// <summary>Gives the world position of a numbered slot for an item.</summary>
public interface IPlacementCalculator
{
    Vector3 GetPlacementPosition(CStackabeObjectBase item, int count);
}
