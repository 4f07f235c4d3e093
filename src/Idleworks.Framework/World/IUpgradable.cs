namespace Idleworks.Framework.World;

/// <summary>Told the level of an upgradable when it is set and after each change.</summary>
public delegate void UpgradeListner(int level);

/// <summary>Something the player improves level by level with coins.</summary>
public interface IUpgradable
{
    int GetCost();
    bool Upgrade(int item_type);
    int GetLevel();
    void SetUpgradeListner(UpgradeListner listner);
    void Save();
    int GetMaxLevel();
    bool IsFull();
    bool UpgradeTrigger(int item_type);
    float GetValue();
    float GetTf();
    string GetPublicKey();
    int GetPrivateKey();
}
