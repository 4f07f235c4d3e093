using Idleworks.Factory.ProductSpecific;

namespace Idleworks.Factory.Events;

/// <summary>An ordered-list entry written with the game's own event and rewarded-item names.</summary>
public class CProductSpecificSpecialEventOrderInfo : CSpecialEventOrderInfo
{
    public EProductSpecificSpecialEventType EventType;
    public EProductSpecificPlacementItemType PlacementItemType = EProductSpecificPlacementItemType.Undefined;

    public EProductSpecificSpecialEventType GetEventType() => EventType;
    public EProductSpecificPlacementItemType GetPlacementItemType() => PlacementItemType;
}
