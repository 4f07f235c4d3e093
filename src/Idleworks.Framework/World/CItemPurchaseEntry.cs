namespace Idleworks.Framework.World;

/// <summary>An item a purchase buys and how many of it.</summary>
[Serializable]
public class CItemPurchaseEntry
{
    public SceneObject? Item;
    public int Count;
}
