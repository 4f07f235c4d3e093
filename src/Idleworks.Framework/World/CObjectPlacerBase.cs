using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>Which axes a placer lays its items along.</summary>
public enum EPlacementSpace
{
    World = 0,
    Self = 1,
}

/// <summary>
/// Keeps the goods lying on a marker: the ordered items placed there (index 0 placed first), how many of them have
/// arrived, and where the next one goes. An item is filed when its flight starts (<see cref="AddObject"/>) and counted
/// as arrived when it lands (<see cref="OnReachedDestination"/>), or both at once (<see cref="AddObjectExternal"/>).
/// The base places every item at one fixed point; subclasses lay items out in grids, rectangles or running stacks.
/// </summary>
public class CObjectPlacerBase : Component, IPlacementCalculator
{
    const int RemoveAllPassLimit = 500001;

    public Transform? Center;
    public bool MakeObjectMarkerChild;
    public EPlacementSpace PlacementSpace = EPlacementSpace.World;
    public bool UseSizeCollider;
    public Collider? SizeCollider;
    public bool OverridePlacecment;
    public Transform? OverridedPlacementTransform;
    [NonSerialized] public int DestinationReachedObjectCount;
    [NonSerialized] public List<CStackabeObjectBase> PlacedObjects = new();
    [NonSerialized] public CMarkerBase? Marker;
    [NonSerialized] public List<Action<CStackabeObjectBase>> CallbackWhenObjectAdded = new();
    [NonSerialized] public List<Action<CStackabeObjectBase>> CallbackWhenObjectRemoved = new();

    protected override void OnCreated()
    {
        Marker ??= GetComponent<CMarkerBase>();
        if (UseSizeCollider && SizeCollider != null) ApplySize(SizeCollider.WorldBounds.Size);
    }

    /// <summary>Takes the layout's width and length from the size collider's world extents.</summary>
    protected virtual void ApplySize(Vector3 extents) { }

    public void SetCenter(Transform? transform) => Center = transform;
    public Transform? GetCenter() => Center;
    public void AddCallbackWhenObjectAdded(Action<CStackabeObjectBase> listener) => CallbackWhenObjectAdded.Add(listener);
    public void AddCallbackWhenObjectRemoved(Action<CStackabeObjectBase> listener) => CallbackWhenObjectRemoved.Add(listener);

    // ---- placement ----

    public virtual Vector3 GetPlacement(CStackabeObjectBase item) => BasePlacement();
    public virtual Vector3 GetPlacementPosition(CStackabeObjectBase item, int count) => BasePlacement();

    protected Vector3 BasePlacement() =>
        OverridePlacecment && OverridedPlacementTransform != null ? OverridedPlacementTransform.Position : Vector3.Zero;

    /// <summary>
    /// The layout's corner K = C − r × W/2 − f × L/2 and its axes: the centre's own right, forward and up with
    /// <see cref="EPlacementSpace.Self"/>, else the world's. Without a centre the placer's own object is the centre.
    /// </summary>
    protected Vector3 LayoutCorner(float width, float length, out Vector3 r, out Vector3 f, out Vector3 u)
    {
        var center = Center ?? Transform;
        if (PlacementSpace == EPlacementSpace.Self)
        {
            r = center.Right;
            f = center.Forward;
            u = center.Up;
        }
        else
        {
            r = Vector3.UnitX;
            f = Vector3.UnitZ;
            u = Vector3.UnitY;
        }
        return center.Position - r * (width / 2f) - f * (length / 2f);
    }

    /// <summary>
    /// Cells that fit along a side: the nearest integer to side / cell + 0.5, an exact half going to the even
    /// neighbour (2 / 1 + 0.5 gives 2, 2.2 / 1 + 0.5 gives 3). Stored layouts rely on this count.
    /// </summary>
    protected static int FitCount(float side, float cell) => (int)MathF.Round(side / cell + 0.5f, MidpointRounding.ToEven);

    // ---- adding ----

    /// <summary>Files an item that is on its way here; it counts as arrived on <see cref="OnReachedDestination"/>.</summary>
    public void AddObject(CStackabeObjectBase item)
    {
        if (!item.Owner.ActiveInHierarchy) Log.Error("Adding Inactive Object");
        PlacedObjects.Add(item);
        item.SetOwnerMarker(Marker);
        if (MakeObjectMarkerChild) item.Transform.SetParent(Transform, true);
        Raise(CallbackWhenObjectAdded, item);
    }

    /// <summary>Files an item that is already in place.</summary>
    public void AddObjectExternal(CStackabeObjectBase item)
    {
        AddObject(item);
        DestinationReachedObjectCount++;
    }

    public void OnReachedDestination(CStackabeObjectBase item) => DestinationReachedObjectCount++;

    public int GetReachedObjectCount() => DestinationReachedObjectCount;
    public int GetObjectCount() => PlacedObjects.Count;
    public List<CStackabeObjectBase> GetPlacedObjects() => PlacedObjects;
    public bool Contains(CStackabeObjectBase item) => PlacedObjects.Contains(item);

    public CStackabeObjectBase? GetObjectFromEnd() => PlacedObjects.Count > 0 ? PlacedObjects[^1] : null;
    public CStackabeObjectBase? GetObjectFromBegining() => PlacedObjects.Count > 0 ? PlacedObjects[0] : null;

    // ---- removing ----

    /// <summary>
    /// Takes a given item off the placer. An item that is not on it changes nothing: counting it would lower the
    /// arrival count of the items that are, and the removed listeners would count a removal that never happened.
    /// </summary>
    public void RemoveObject(CStackabeObjectBase item)
    {
        if (!PlacedObjects.Remove(item)) return;
        LowerReachedCount();
        ResortObjects();
        ReleaseItem(item);
    }

    /// <summary>Removes the last item; the placer must not be empty.</summary>
    public virtual CStackabeObjectBase RemoveFromEnd() => RemoveCounted(PlacedObjects.Count - 1);

    /// <summary>Removes the first item; the placer must not be empty.</summary>
    public virtual CStackabeObjectBase RemoveFromBegining() => RemoveCounted(0);

    CStackabeObjectBase RemoveCounted(int index)
    {
        var item = PlacedObjects[index];
        PlacedObjects.RemoveAt(index);
        LowerReachedCount();
        ResortObjects();
        ReleaseItem(item);
        return item;
    }

    /// <summary>Removes the last item without touching the arrival count; none when empty.</summary>
    public CStackabeObjectBase? RemoveObjectFromEnd() => RemoveUncounted(PlacedObjects.Count - 1);

    /// <summary>Removes the first item without touching the arrival count; none when empty.</summary>
    public CStackabeObjectBase? RemoveObjectFromBegining() => RemoveUncounted(0);

    CStackabeObjectBase? RemoveUncounted(int index)
    {
        if (PlacedObjects.Count == 0) return null;
        var item = PlacedObjects[index];
        PlacedObjects.RemoveAt(index);
        ReleaseItem(item);
        return item;
    }

    void LowerReachedCount()
    {
        if (DestinationReachedObjectCount > 0) DestinationReachedObjectCount--;
    }

    void ReleaseItem(CStackabeObjectBase item)
    {
        item.SetOwnerMarker(null);
        Raise(CallbackWhenObjectRemoved, item);
    }

    static void Raise(List<Action<CStackabeObjectBase>> listeners, CStackabeObjectBase item)
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i](item);
    }

    /// <summary>Re-lays the items after a removal; the framework's placers keep every item where it lies.</summary>
    public virtual void ResortObjects() { }

    /// <summary>Registers every placed item with the stackable registry for saving.</summary>
    public virtual void Save()
    {
        var registry = CStackableObjectRegistry.Instance;
        if (registry == null) return;
        for (int i = 0; i < PlacedObjects.Count; i++) registry.Add(PlacedObjects[i]);
    }

    /// <summary>Removes every item and returns it to its pool.</summary>
    public void RemoveAll()
    {
        for (int pass = 0; pass < RemoveAllPassLimit && PlacedObjects.Count > 0; pass++)
            CEngineUtil.DestroyRepoolable(RemoveFromEnd().Owner);
    }
}
