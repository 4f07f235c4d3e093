namespace Idleworks.Framework.World;

/// <summary>What a daily mission pays.</summary>
public enum EMissionRewardType
{
    CurrencyMoney = 0,
    CurrencyGem = 1,
    CurrencyReserved = 2,
    Upgrade = 3,
    Ticket = 4,
}
