
namespace Idleworks.Framework.World;

/// <summary>One line of an order: an item type (the game's carryable item id) and how many of it.</summary>
public class CPickList
{
    public int ObjectType;
    public int Count;
}
