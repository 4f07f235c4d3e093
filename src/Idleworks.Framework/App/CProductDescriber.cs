/*
 * Holds a product's store listing, price texts and one-shot purchase state as plain serialisable
 * data without logic; texts start empty rather than null.
 */
namespace Idleworks.Framework.App;

/// <summary>One in-app product of a store.</summary>
[Serializable]
public class CProductDescriber
{
    public int ProductType;
    public string ProductID = "";
    public string Name = "";
    public string Description = "";
    public int Amount;
    public string Currency = "";
    public string CurrencyCode = "";
    public string Price = "";
    public string LocalizedPrice = "";
    public bool IsConsumable;
    public bool IsOneShot;
    public bool IsOneShotProductPurchased;
}
