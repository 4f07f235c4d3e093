/*
 * Passes Add straight to the base wallet and returns its answer unchanged.
 */
using Idleworks.Framework.World;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>The game's wallet.</summary>
public class CProductSpecificCurrencyManager : CCurrencyManagerBase
{
    public override bool Add(int currency, int val) => base.Add(currency, val);
}
