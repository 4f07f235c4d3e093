using System.Globalization;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Level;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Items;

/// <summary>
/// A marker of the factory's machines and stations: it takes the listed item types while its placer has room,
/// counts arrivals and departures in the data registry and tells the level processor who stepped on it.
/// </summary>
public class CProductSpecificMarker : CMarkerBase
{
    public EProductSpecificDataId DataRegisteryIdObjectAdded;
    public EProductSpecificDataId DataRegisteryIdObjectRemoved;
    public List<EStackableObjectType> AllowedComponentTypes = new();

    protected override void OnCreated()
    {
        RawDataRegisteryIdObjectAdded = (int)DataRegisteryIdObjectAdded;
        RawDataRegisteryIdObjectRemoved = (int)DataRegisteryIdObjectRemoved;
        base.OnCreated();
        foreach (var type in AllowedComponentTypes) AllowedTypes.Add((int)type);
    }

    public override bool CanProcess(int item_type) => GetHasSpace() && AllowedTypes.Contains(item_type);

    public override void ProcessMarkerEnter(SceneObject visitor)
    {
        base.ProcessMarkerEnter(visitor);
        CArcadeIdleLevelProcessor.ArcadeIdleLevelProcessorInstance?.OnMarkerEnter(visitor);
    }

    public void SetAsFree(bool is_free) => SetMarkerText(FreeOrPriceText(this, is_free));

    /// <summary>"FREE", or the price of the purchase station the marker belongs to.</summary>
    internal static string FreeOrPriceText(CMarkerBase marker, bool is_free)
    {
        if (is_free) return "FREE";
        var station = marker.GetOwnerEntiy()?.GetComponent<CItemPurchaseProcessor>();
        return station != null ? station.PurchaseCost.ToString(CultureInfo.InvariantCulture) : marker.GetMarkerText();
    }
}

/// <summary>
/// A shop counter's marker: it takes its listed types without a room test, and ignores visitors carrying one of
/// <see cref="DisallowedTriggerObjectTags"/> (so the player cannot take candies back from the customers' side).
/// </summary>
public class CCandyShopMarker : CMarkerBase
{
    public List<EStackableObjectType> AllowedComponentTypes = new();
    public List<string> DisallowedTriggerObjectTags = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        foreach (var type in AllowedComponentTypes) AllowedTypes.Add((int)type);
    }

    public override bool CanProcess(int item_type) => AllowedTypes.Contains(item_type);

    bool Disallowed(Collider other) => DisallowedTriggerObjectTags.Contains(other.Owner.Tag);

    public override void OnTriggerEntered(Collider other)
    {
        if (!Disallowed(other)) base.OnTriggerEntered(other);
    }

    public override void OnTriggerStayed(Collider other)
    {
        if (!Disallowed(other)) base.OnTriggerStayed(other);
    }

    public override void OnTriggerExited(Collider other)
    {
        if (!Disallowed(other)) base.OnTriggerExited(other);
    }

    public void SetAsFree(bool is_free) => SetMarkerText(CProductSpecificMarker.FreeOrPriceText(this, is_free));
}
