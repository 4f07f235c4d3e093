using System.Numerics;

namespace Idleworks.Framework.World;

/// <summary>
/// A receiver of a stack's unload (a machine's input, a counter, a garbage can). The unloader asks
/// <see cref="HasRoomForNewObject"/> before every pick and <see cref="CanProcessObject"/> for each candidate, takes the
/// landing point from <see cref="GetObjectDestination"/> (where the receiver may reserve a slot) and hands the item over
/// with <see cref="OnObjectUnloadedFromStack"/> when it lands.
/// </summary>
public interface IStackObjectUnloadImplementor
{
    bool HasRoomForNewObject();
    bool CanProcessObject(int obj_type, CMarkerBase? marker);
    Vector3 GetObjectDestination(CStackabeObjectBase obj, CMarkerBase? marker);
    void OnObjectUnloadedFromStack(CStackabeObjectBase stackable_object);
    CEntityProcessorBase? GetEntityProcessor();
}
