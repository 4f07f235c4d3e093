using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// What a thing of the world is (type, sub-type, zone, upgradable kinds, the zone that keeps it locked), the owner of
/// its markers and processors, and the one road by which its markers' trigger events reach those processors. It also
/// saves the items on its markers and in its stack, and claims them back after a restart.
/// </summary>
public abstract class CEntityBase : Component
{
    /// <summary>Seconds after the first frame (unscaled) at which saved items are claimed back.</summary>
    public const float LoadSavedObjectsDelaySec = 1.1f;

    [NonSerialized] public CEntityProcessorBase[] EntityProcessor = Array.Empty<CEntityProcessorBase>();
    [NonSerialized] public int EntityTypeRaw;
    [NonSerialized] public int SubEntityTypeRaw;
    [NonSerialized] public List<int>? UpgradableTypeRaw;
    public bool IsSaveLoadStackablsEnabled;
    public Transform? EntityLocation;
    public int Zone;
    public CEntityUnlocker? EntityUnlocker;
    [NonSerialized] public List<CMarkerBase> InputMarkers = new();
    [NonSerialized] public List<CMarkerBase> OutputMarkers = new();
    [NonSerialized] public bool IsZoneInit;

    // Set when the registry finds another entity of this type already restoring saved items: this one then restores
    // nothing, or both would be handed the same items.
    [NonSerialized] internal bool RestoreRefused;

    protected override void OnCreated()
    {
        SetEntityId();
        IsZoneInit = true;
        SetUpgradableId();
        EntityProcessor = GetComponents<CEntityProcessorBase>();
        var registry = CEntityContainer.Instance;
        if (registry == null) Log.Error("No entity registry to file entity " + Name);
        else registry.AddEntity(this);
        foreach (var processor in EntityProcessor) processor.SetOwnerEntity(this);
        ClaimMarkers();
    }

    // Only the markers whose object is a direct child of the entity's object are its own; deeper ones belong to no one.
    void ClaimMarkers()
    {
        var markers = new List<CMarkerBase>();
        Owner.GetComponentsInChildren(markers);
        foreach (var marker in markers)
        {
            if (marker.Transform.Parent != Transform) continue;
            marker.SetOwnerEntiy(this);
            if (marker.GetIsInputMarker()) InputMarkers.Add(marker);
            else if (marker.GetIsOutputMarker()) OutputMarkers.Add(marker);
        }
    }

    protected override void OnFirstFrame()
    {
        if (IsSaveLoadStackablsEnabled) Tween.Delay(LoadSavedObjectsDelaySec, LoadSavedObjects, unscaled: true).BindTo(this);
    }

    public abstract void SetEntityId();
    public abstract void SetUpgradableId();
    public virtual void OnZoneChanged(int prev_zone) { }

    // ---- access ----

    public int GetEntityType() => EntityTypeRaw;
    public int GetSubEntityType() => SubEntityTypeRaw;
    public List<int>? GetUpgradableTypes() => UpgradableTypeRaw;
    public void SetIsSaveLoadStackablsEnabled(bool val) => IsSaveLoadStackablsEnabled = val;
    public bool GetIsSaveLoadStackablsEnabled() => IsSaveLoadStackablsEnabled;
    public Transform? GetLocation() => EntityLocation;
    public int GetZone() => Zone;

    public void SetZone(int val)
    {
        int prev = Zone;
        Zone = val;
        if (val != prev && IsZoneInit) HandleZoneChange(prev);
        IsZoneInit = true;
    }

    void HandleZoneChange(int prev)
    {
        CEntityContainer.Instance?.NotifyZoneChanged(prev, this);
        OnZoneChanged(prev);
    }

    public void SetResourceUnlocker(CEntityUnlocker? unlocker) => EntityUnlocker = unlocker;
    public CEntityUnlocker? GetResourceUnlocker() => EntityUnlocker;
    public bool GetIsLocked() => EntityUnlocker != null && EntityUnlocker.Locked;
    public bool GetIsUnlocked() => !GetIsLocked();
    public float GetCostPrice() => EntityUnlocker != null ? EntityUnlocker.InitialUnlockCost : 0f;
    public int GetCurrentCost() => EntityUnlocker != null ? EntityUnlocker.CurrentUnlockCost : 0;
    public CMarkerBase? GetInputMarker(int no) => no < InputMarkers.Count ? InputMarkers[no] : null;
    public CMarkerBase? GetOutputMarker(int no) => no < OutputMarkers.Count ? OutputMarkers[no] : null;
    public CEntityProcessorBase GetEntityProcessor(int no) => EntityProcessor[no];

    // ---- marker events: every processor sees every event of every marker ----

    enum MarkerEvent
    {
        InputEnter,
        InputStay,
        InputExit,
        OutputEnter,
        OutputStay,
        OutputExit,
    }

    public void OnInputMarkerEnter(CMarkerBase marker, SceneObject visitor) => Forward(MarkerEvent.InputEnter, marker, visitor);
    public void OnInputMarkerStay(CMarkerBase marker, SceneObject visitor) => Forward(MarkerEvent.InputStay, marker, visitor);
    public void OnInputMarkerExit(CMarkerBase marker, SceneObject visitor) => Forward(MarkerEvent.InputExit, marker, visitor);
    public void OnOutputMarkerEnter(CMarkerBase marker, SceneObject visitor) => Forward(MarkerEvent.OutputEnter, marker, visitor);
    public void OnOutputMarkerStay(CMarkerBase marker, SceneObject visitor) => Forward(MarkerEvent.OutputStay, marker, visitor);
    public void OnOutputMarkerExit(CMarkerBase marker, SceneObject visitor) => Forward(MarkerEvent.OutputExit, marker, visitor);

    void Forward(MarkerEvent e, CMarkerBase marker, SceneObject visitor)
    {
        var processors = EntityProcessor;
        for (int i = 0; i < processors.Length; i++)
        {
            var p = processors[i];
            switch (e)
            {
                case MarkerEvent.InputEnter: p.ProcessInputMarkerEnter(marker, visitor); break;
                case MarkerEvent.InputStay: p.ProcessInputMarkerStay(marker, visitor); break;
                case MarkerEvent.InputExit: p.ProcessInputMarkerExit(marker, visitor); break;
                case MarkerEvent.OutputEnter: p.ProcessOutputMarkerEnter(marker, visitor); break;
                case MarkerEvent.OutputStay: p.ProcessOutputMarkerStay(marker, visitor); break;
                case MarkerEvent.OutputExit: p.ProcessOutputMarkerExit(marker, visitor); break;
            }
        }
    }

    // ---- saved items ----

    /// <summary>Registers the items on the entity's markers (inputs, then outputs) and in its stack for saving.</summary>
    public void Save()
    {
        if (!IsSaveLoadStackablsEnabled) return;
        foreach (var marker in InputMarkers) marker.GetObjectPlacer()?.Save();
        foreach (var marker in OutputMarkers) marker.GetObjectPlacer()?.Save();
        GetComponent<CObjectStackBase>()?.SaveObject();
    }

    /// <summary>Puts the items saved for this entity back on its markers and into its stack.</summary>
    public void LoadSavedObjects()
    {
        if (GetIsLocked() || !Owner.ActiveInHierarchy || RestoreRefused) return;
        var registry = CStackableObjectRegistry.Instance;
        var records = registry?.GetObjectsByEntityId(EntityTypeRaw, SubEntityTypeRaw);
        if (records != null)
        {
            foreach (var record in records)
            {
                if (record.MarkerNo < 0 || record.Claimed) continue;
                var marker = record.IsInputMarker ? GetInputMarker(record.MarkerNo) : GetOutputMarker(record.MarkerNo);
                var placer = marker?.GetObjectPlacer();
                if (marker == null || placer == null || !marker.Owner.ActiveInHierarchy) continue;
                var item = record.Object!;
                record.MakeActive(true);
                record.Claimed = true;
                item.Transform.Position = placer.GetPlacement(item);
                placer.AddObjectExternal(item);
            }
        }
        var stack = GetComponent<CObjectStackBase>();
        if (stack != null && stack.Owner.ActiveInHierarchy) stack.LoadObjects();
    }
}
