using Idleworks.Factory.ProductSpecific;

namespace Idleworks.Factory.Level;

/// <summary>The factory level's level object.</summary>
public class CArcadeIdleLevelObject : CProductSpecificLevelObject
{
}
