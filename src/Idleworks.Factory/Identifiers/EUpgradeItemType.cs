namespace Idleworks.Factory.Identifiers;

/// <summary>The kind of every upgradable and of the upgrade panel's buttons.</summary>
public enum EUpgradeItemType
{
    Invalid = 0,
    Width = 1,
    Earning = 2,
    Magnet = 3,
    MachineSpeed = 100,
    Stack = 101,
    Speed = 102,
    BotLevel = 103,
    Forklift = 104,
    CandyBus = 105,
    CowMilk = 106,
}
