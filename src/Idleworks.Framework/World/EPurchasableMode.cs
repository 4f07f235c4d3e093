namespace Idleworks.Framework.World;

/// <summary>Whether a shop item is bought once or again and again.</summary>
public enum EPurchasableMode
{
    OneTimeConsumable = 0,
    RecurrentConsumable = 1,
}
