namespace Idleworks.Framework.World;

/// <summary>A resource a resource generator buys: its currency, its price and its template.</summary>
[Serializable]
public class CRefillResourceEntry
{
    public int ResourceCurrencyType;
    public int ResourcePrice;
    public SceneObject? ResourceObject;
}
