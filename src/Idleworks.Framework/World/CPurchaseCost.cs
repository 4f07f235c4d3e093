namespace Idleworks.Framework.World;

/// <summary>A price as the shop panel shows it.</summary>
public class CPurchaseCost
{
    public int CurrencyId;
    public int PurchaseCost;
}
