using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>Payload of <c>GlobalEarningMultiplier</c>: the earning boost now in force.</summary>
public class CGlobalEarningMultiplierArgs : CObserverArgs
{
    public float Multiplier = 1f;
}
