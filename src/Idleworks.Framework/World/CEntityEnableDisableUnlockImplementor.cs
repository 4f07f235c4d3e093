namespace Idleworks.Framework.World;

/// <summary>A target hidden while locked and shown once open.</summary>
public class CEntityEnableDisableUnlockImplementor : CEntityUnlockImplementorBase
{
}
