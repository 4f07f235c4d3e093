namespace Idleworks.Framework.World;

/// <summary>A component that follows one upgradable's level.</summary>
public interface IUpgradeListener
{
    void SetUpgradable(IUpgradable val);
    int Upgraded(int level, IUpgradable upgradble);
    float GetUpgradeIncrement();
}
