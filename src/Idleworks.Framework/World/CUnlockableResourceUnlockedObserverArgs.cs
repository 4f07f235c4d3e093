using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>Payload of <c>UnlockableEntityUnlocked</c>: the zone that has just opened.</summary>
public class CUnlockableResourceUnlockedObserverArgs : CObserverArgs
{
    public CEntityUnlocker? UnlockableResourceManager;
}
