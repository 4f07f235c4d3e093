using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>The joystick driver of the player or a vehicle; its steering is not built yet.</summary>
public class CNavMeshDriver : CJobBase
{
}
