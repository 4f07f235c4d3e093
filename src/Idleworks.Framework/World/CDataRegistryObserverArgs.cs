using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>Payload of <c>DataRegistryUpdated</c>: the counter that changed.</summary>
public class CDataRegistryObserverArgs : CObserverArgs
{
    public CDataRegistryEntry? Entry;
}
