namespace Idleworks.Framework.World;

/// <summary>Where an item may be stacked from; kept on the item for game code.</summary>
public enum EStackableMode
{
    Any = 0,
    MarkerOnly = 1,
}
