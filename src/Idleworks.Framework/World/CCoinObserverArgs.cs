/*
 * Carries coin events to observers; CCoinFactory fills the creator and totals for a drop, and
 * ignores a CoinConsumed whose CoinObject is null.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>Payload of <c>CoinProduced</c> and <c>CoinConsumed</c>.</summary>
public class CCoinObserverArgs : CObserverArgs
{
    public SceneObject? Creator;
    public int CoinObjectCount;
    public int TotalCoinValue;
    public CCoin? CoinObject;
}
