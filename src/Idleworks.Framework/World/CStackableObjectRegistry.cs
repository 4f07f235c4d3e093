using System.Globalization;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// Keeps the goods on markers and in stacks across restarts: at every application pause, resume and quit it writes
/// every item the entities hand in to the file "stackableinfo" (replaced as a whole), and once, when the level starts,
/// it reads the file, recreates each item from its type's template and keeps it hidden until its owner entity claims
/// it. A damaged file is moved aside under another name and the level starts without saved items.
/// </summary>
/// <remarks>
/// A process that is killed never sees a pause or a quit, so while the round runs the file is also rewritten every
/// <see cref="PeriodicSaveIntervalSec"/> (unscaled): a crash loses only what moved since the last write. The write
/// replaces the file atomically, so a crash in the middle of one leaves the previous file.
/// </remarks>
public class CStackableObjectRegistry : CJobBase
{
    static readonly SingletonSlot<CStackableObjectRegistry> s_instance = new();
    public static CStackableObjectRegistry? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    [NonSerialized] public CDictionaryOfCollectionKeyed<int, SceneObject> StackableRawRegistry = new();
    [NonSerialized] public HashSet<CStackabeObjectBase> Objects = new();
    [NonSerialized] public CDictionaryOfCollectionKeyed<int, CStackableEntityInfo> EntityObjects = new();
    [NonSerialized] public CStackableInfoContainer StackableInfoContainer = new();

    /// <summary>Seconds (unscaled) between two writes while the round runs; 0 or less writes only at pause and quit.</summary>
    public float PeriodicSaveIntervalSec = DefaultPeriodicSaveIntervalSec;

    public const float DefaultPeriodicSaveIntervalSec = 10f;

    /// <summary>Saves during this run, and the items the last one wrote (what a restart brings back).</summary>
    public int SaveCount { get; private set; }
    public int LastSavedItemCount { get; private set; }

    bool _loaded;
    // Negative until the first frame: the owners claim their restored items after it, and a write before that would
    // drop them from the file.
    float _nextPeriodicSave = -1f;

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this);
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _nextPeriodicSave = EngineTime.UnscaledNow + FirstPeriodicSaveDelay();
    }

    protected override void OnFrame()
    {
        if (_nextPeriodicSave < 0f || PeriodicSaveIntervalSec <= 0f || EngineTime.UnscaledNow < _nextPeriodicSave) return;
        if (CGameManagerBase.Instance?.GetIsGameRunning() != true) return;
        SaveObjects();
    }

    // Never before the owners have claimed what the file brought back.
    float FirstPeriodicSaveDelay() => Math.Max(PeriodicSaveIntervalSec, CEntityBase.LoadSavedObjectsDelaySec + 1f);

    protected override void OnAppPause(bool paused)
    {
        base.OnAppPause(paused);
        SaveObjects();
    }

    protected override void OnAppQuit()
    {
        base.OnAppQuit();
        SaveObjects();
    }

    /// <summary>Called for every restored item before it is hidden; the game refills restored items here.</summary>
    public virtual void OnObjectCloned(CStackabeObjectBase obj) { }

    public void Add(CStackabeObjectBase obj) => Objects.Add(obj);
    public void Remove(CStackabeObjectBase obj) => Objects.Remove(obj);

    public SceneObject? GetStackable(int stackable_object_type)
    {
        var set = StackableRawRegistry.GetItems(stackable_object_type);
        if (set == null) return null;
        foreach (var template in set) return template;
        return null;
    }

    public HashSet<CStackableEntityInfo>? GetObjectsByEntityId(int entityTypeRaw, int subEntityTypeRaw) => EntityObjects.GetItems(entityTypeRaw);

    public HashSet<CStackableEntityInfo>? GetObjectsByEntityIdOnlyStacked(int entityTypeRaw, int subEntityTypeRaw)
    {
        var set = EntityObjects.GetItems(entityTypeRaw);
        if (set == null) return null;
        var stacked = new HashSet<CStackableEntityInfo>();
        foreach (var info in set)
            if (info.MarkerNo == -1) stacked.Add(info);
        return stacked;
    }

    // ---- saving ----

    public void SaveObjects()
    {
        // Every write starts the interval again: a pause or quit write makes the next periodic one due later.
        if (_nextPeriodicSave >= 0f) _nextPeriodicSave = EngineTime.UnscaledNow + PeriodicSaveIntervalSec;
        try
        {
            StackableInfoContainer.Reset();
            CEntityContainer.Instance?.Save();
            foreach (var item in Objects) SaveStackableInfo(item);
            StackableInfoContainer.Save();
            SaveCount++;
            LastSavedItemCount = StackableInfoContainer.Info.Count;
        }
        catch (Exception e)
        {
            Log.Error("SaveObjects " + e.Message);
        }
    }

    void SaveStackableInfo(CStackabeObjectBase? item)
    {
        if (item == null)
        {
            Log.Error("SaveStackableInfo null");
            return;
        }
        if (!Exists(item)) return;
        var marker = item.OwnerMarker;
        CEntityBase? owner;
        if (marker != null)
        {
            owner = marker.GetOwnerEntiy();
            if (owner == null) return;
        }
        else if (item.Stacker != null)
        {
            // A stack's item keeps its last stack after leaving it (flying out, handed on, inside a machine): only one
            // the stack still holds is carried, or a restart would put it back on the carrier's back, past its
            // capacity or beside the goods it became.
            if (!item.Stacker.GetObjects().Contains(item)) return;
            owner = item.Stacker.GetComponent<CEntityBase>();
            if (owner == null) return;
        }
        else
        {
            return;
        }
        var info = StackableInfoContainer.NextRecord();
        info.ItemType = item.GetStackObjectType();
        info.OwnerEntity = owner.GetEntityType();
        info.OwnerSubEntity = owner.GetSubEntityType();
        if (marker != null)
        {
            info.MarkerNo = marker.GetMarkerIndex();
            info.IsInputMarker = marker.GetIsInputMarker();
        }
        StackableInfoContainer.Add(info);
    }

    // ---- loading ----

    /// <summary>Reads the file once and recreates its items, hidden, filed under their owners' entity types.</summary>
    public void LoadObjects()
    {
        if (_loaded) return;
        _loaded = true;
        var container = ReadFile();
        if (container == null) return;
        try
        {
            foreach (var record in container.Info)
            {
                if (record == null) continue;
                var template = GetStackable(record.ItemType);
                if (template == null) continue;
                if (record.OwnerEntity <= 0)
                {
                    Log.Error("Unknown entity");
                    continue;
                }
                var clone = CEngineUtil.CloneFromPool(template, true);
                var item = clone?.GetComponent<CStackabeObjectBase>();
                if (item == null) continue;
                var info = new CStackableEntityInfo { Object = item };
                OnObjectCloned(item);
                info.MakeActive(false);
                info.MarkerNo = record.MarkerNo;
                info.IsInputMarker = record.IsInputMarker;
                info.EntityType = record.OwnerEntity;
                info.SubentityType = record.OwnerSubEntity;
                EntityObjects.Add(record.OwnerEntity, info);
            }
        }
        catch (Exception e)
        {
            Log.Error("LoadObjects " + e.Message);
        }
    }

    // A file that is there but cannot be read has been kept aside by the read; the next save writes a fresh one.
    static CStackableInfoContainer? ReadFile()
    {
        string path = Path.Combine(DataPaths.PersistentDataPath, CStackableInfoContainer.FileName);
        if (!File.Exists(path)) return null;
        var container = CStackableInfoContainer.Load();
        if (container == null) Log.Error("Saved items file " + path + " cannot be read; the level starts without saved items");
        return container;
    }
}
