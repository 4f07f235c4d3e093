namespace Idleworks.Factory.Events;

/// <summary>The game's special events; the scheduler knows them only as raw ints.</summary>
public enum EProductSpecificSpecialEventType
{
    None = 0,
    Thief = 1,
    CashMachine = 2,
    Hoverboard = 3,
    MachineBooster = 4,
    EarningBoost = 5,
}
