using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>Payload of <c>UpgradableRegister</c>: an upgradable that has just come into the scene.</summary>
public class CUpgradableRegisterObserverArgs : CObserverArgs
{
    public CUpgradableObjectBase? Upgradable;
}
