namespace Idleworks.Framework.World;

/// <summary>
/// An extra trigger that files loose items onto a marker: an item touching it that the marker accepts is added to the
/// marker's placer as already in place. The adaptor does not move the item, and files each item at most once. An item
/// that already lies on a marker or rides in a stack is left where it is, so that no item is filed in two places.
/// </summary>
public class CMarkerAdaptor : Component, ITriggerListener
{
    public CMarkerBase? Marker;
    [NonSerialized] public HashSet<CStackabeObjectBase> Objects = new();

    public void OnTriggerEntered(Collider other)
    {
        var item = other.Owner.GetComponent<CStackabeObjectBase>();
        if (item == null || Marker == null || Objects.Contains(item)) return;
        if (item.OwnerMarker != null || item.GetIsStacked()) return;
        var placer = Marker.GetObjectPlacer();
        if (placer == null || !Marker.CanProcess(item.GetStackObjectType())) return;
        placer.AddObjectExternal(item);
        Objects.Add(item);
    }
}
