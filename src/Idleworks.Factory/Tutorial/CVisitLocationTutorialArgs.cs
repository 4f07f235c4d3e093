using System.Numerics;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Tutorial;

/// <summary>Fills the record with the place a visit step guides to; true when that place exists.</summary>
public delegate bool LocationGetterDelegate(CVisitLocationTutorialArgs args);

/// <summary>Where a visit step guides the player and what it costs to go there.</summary>
public class CVisitLocationTutorialArgs
{
    public int CurrencyId;
    public Vector3 TargetLocation;
    /// <summary>The thing at the target; null means no price applies.</summary>
    public object? TargetItem;
    /// <summary>The player has arrived below this distance on the ground plane.</summary>
    public float DistanceTolerance;
    public int CoinNeeded;
    public CEntityUnlocker? EntityUnlocker;
}
