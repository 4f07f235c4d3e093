using System.Numerics;

namespace Idleworks.Framework.World;

/// <summary>The velocity of a moving visitor, metres per second.</summary>
public interface IKinematicDataGetter
{
    Vector3 GetKinematicVelocity();
}
