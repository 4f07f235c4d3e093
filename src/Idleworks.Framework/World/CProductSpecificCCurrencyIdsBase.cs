namespace Idleworks.Framework.World;

/// <summary>The game's currency ids: the framework's own.</summary>
public class CProductSpecificCCurrencyIdsBase : CCurrencyIdsBase
{
}
