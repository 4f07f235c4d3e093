using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>Payload of <c>UpgradableUpgraded</c>: the upgradable whose level changed.</summary>
public class CUpgradableObserverArgs : CObserverArgs
{
    public CUpgradableObjectBase? Upgradable;
}
