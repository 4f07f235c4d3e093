namespace Idleworks.Framework.World;

/// <summary>How a loader keeps its pile: a swaying tower or fixed slots.</summary>
public enum EStackPlacementMode
{
    Dynamic = 0,
    Static = 1,
}
