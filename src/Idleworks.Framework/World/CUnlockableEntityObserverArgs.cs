using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>Payload of <c>UnlockableEntityRegister</c>: the zone whose targets changed lock state.</summary>
public class CUnlockableEntityObserverArgs : CObserverArgs
{
    public CEntityUnlocker? UnlockableResourceManager;
}
