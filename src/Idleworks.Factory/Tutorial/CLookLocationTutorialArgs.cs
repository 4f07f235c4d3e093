using Idleworks.Framework.World;

namespace Idleworks.Factory.Tutorial;

/// <summary>Fills the record with what a look step swings the camera to; true when that target exists.</summary>
public delegate bool LookLocationGetterDelegate(CLookLocationTutorialArgs args);

/// <summary>What a look step shows and what must be held before it does.</summary>
public class CLookLocationTutorialArgs
{
    public int CurrencyId;
    public Transform? TargetLocation;
    public object? TargetItem;
    public int CoinNeeded;
    public float LookDurationSec;
    public CEntityUnlocker? EntityUnlocker;
}
