/*
 * Keeps a carried pile in one list, Stack, which counts an item from the moment Add accepts it,
 * even while its loader is still flying it in. Touching items wait in ContactedObject; each update
 * offers them to Add and then ticks the loader. Single removals all pass through RemoveTaken,
 * which undoes what Add set up with the loader and the per-type counts, while the bulk methods
 * walk the list themselves. Adding and removing raise no notifications here: the OnLoad and
 * OnUnload methods are public and have to be called at the start and end of a move.
 */
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// An ordered pile of carryable items (index 0 the base, the last the top) on a carrier, a vehicle or a counter. It
/// decides by a fixed sequence of checks whether an item may join, hands each admitted item to its loader to fly into
/// place, gives items up to its unloader and to other code, keeps per-type limits, and raises load and unload
/// notifications with haptic pulses, scale shakes and data-registry counts. Touching items are collected by contact.
/// </summary>
public class CObjectStackBase : CJobBase, ITriggerListener
{
    /// <summary>
    /// Compared with &gt;=, so 0 refuses every item.
    /// </summary>
    public int MaxStackCount = int.MaxValue;
    public Vector3 StackDirection = Vector3.UnitY;
    public float FollowRatePerSec = 10f;
    public Transform? StackStartTransform;
    public bool IsStackingEnabled = true;
    public bool AddObjectByContactEnabled = true;
    /// <summary>
    /// Copied onto an item when it is added; changing it later does not reach items already held.
    /// </summary>
    public CObjectStackBase? MasterStacker;
    public bool EnableDataRegistryMonitor = true;
    public bool IsSaveLoadEnabled;
    public EHapticTypes LoadStartHaptic = EHapticTypes.SoftImpact;
    public float LoadStartHapticIntervalSec = 0.1f;
    public EHapticTypes LoadEndHaptic = EHapticTypes.None;
    public float LoadEndHapticIntervalSec = 0.1f;
    public EHapticTypes UnloadStartHaptic = EHapticTypes.None;
    public float UnloadStartHapticIntervalSec = 0.1f;
    public EHapticTypes UnloadEndHaptic = EHapticTypes.SoftImpact;
    public float UnloadEndHapticIntervalSec = 0.1f;
    public bool IsLoadedScaleAnimationEnabled = true;
    public float LoadedScaleAnimationDuration = 0.2f;
    public float LoadedScaleAnimationStrength = 0.5f;
    public bool IsUnloadScaleAnimationEnabled = true;
    public float UnloadScaleAnimationDuration = 0.2f;
    public float UnloadScaleAnimationStrength = 0.5f;
    [NonSerialized] public List<Action<CStackabeObjectBase>>? OnLoadStartedCallback;
    [NonSerialized] public List<Action<CStackabeObjectBase>>? OnLoadEndedCallback;
    [NonSerialized] public List<Action<CStackabeObjectBase>>? OnUnloadStartedCallback;
    [NonSerialized] public List<Action<CStackabeObjectBase>>? OnUnloadEndedCallback;
    public bool IsItemSpecificStackLimitEnabled;
    /// <summary>
    /// Only the first record under a type is read, and a type with no record has no limit of its
    /// own.
    /// </summary>
    [NonSerialized] public CDictionaryOfCollectionKeyed<int, CStackableLimitInfo> RawStackLim = new();
    public bool AllowedObjectListEnabled = true;
    /// <summary>
    /// Game time of the last pulse. The four events keep separate times, so a load pulse does not
    /// hold back an unload pulse.
    /// </summary>
    [NonSerialized] public float LastLoadStartHapticTimeRefSec;
    [NonSerialized] public float LastLoadEndHapticTimeRefSec;
    [NonSerialized] public float LastUnloadStartHapticTimeRefSec;
    [NonSerialized] public float LastUnloadEndHapticTimeRefSec;
    // A tower is filled and emptied all game long: room for a tall one is made with the stack, not item by item in play
    // (a pooled customer, whose limit is set per errand, would grow its list again whenever it carried more than before).
    [NonSerialized] public List<CStackabeObjectBase> Stack = new(32);
    [NonSerialized] public CStackUnloaderBase? StackUnloader;
    [NonSerialized] public CStackLoaderBase? StackLoader;
    /// <summary>
    /// Checked after the allowed set, so a type listed in both is refused.
    /// </summary>
    [NonSerialized] public HashSet<int> DisallowedObjectIds = new();
    [NonSerialized] public HashSet<int> AllowedObjectIds = new();
    /// <summary>
    /// An id of 0 or less counts nothing.
    /// </summary>
    public int RawDataRegistryIdWhenStackAddForAnyStackable;
    public int RawDataRegistryIdWhenStackRemoveForAnyStackable;
    [NonSerialized] public CDictionaryOfCollectionKeyed<int, int> RawStackableTypeDataRegistryPairAdded = new();
    [NonSerialized] public CDictionaryOfCollectionKeyed<int, int> RawStackableTypeDataRegistryPairRemoved = new();
    /// <summary>
    /// Items touched but not yet admitted; being a set, it holds an item once however many contacts
    /// report it.
    /// </summary>
    [NonSerialized] public HashSet<CStackabeObjectBase> ContactedObject = new();

    /// <summary>
    /// Scratch list shared by both loading modes, so that ContactedObject need not change while it
    /// is walked. It has to be left empty after each use.
    /// </summary>
    readonly List<CStackabeObjectBase> _dropList = new(8);

    protected override void OnCreated()
    {
        base.OnCreated();
        // Either component may be absent. Without a loader, Add still lists items, but ProcessLoad
        // collects nothing by contact.
        StackUnloader = GetComponent<CStackUnloaderBase>();
        StackLoader = GetComponent<CStackLoaderBase>();
    }

    // A carrier going away must not leave its tower loose in the world, listed in a stack that no longer exists.
    protected override void OnDestroyed()
    {
        if (Stack.Count == 0) return;
        var pool = CObjectPoolingSystem.Instance;
        // Walking from the top means each RemoveAt shifts no other item, and an item is already
        // off the list when its OnUnstacked runs.
        for (int i = Stack.Count - 1; i >= 0; i--)
        {
            var item = Stack[i];
            Stack.RemoveAt(i);
            // An item destroyed before its carrier is just dropped from the list, with no calls
            // made on it.
            if (!Exists(item) || item.Owner.IsDestroyed) continue;
            item.OnUnstacked();
            item.Stacker = null;
            if (Exists(pool)) CEngineUtil.DestroyRepoolable(item.Owner);
            else SceneObject.Destroy(item.Owner);
        }
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        // Runs before the loader's tick, so an item admitted in this update is already with the
        // loader when it advances.
        ProcessLoad();
        StackLoader?.ExternalUpdate(DeltaTimeSec);
    }

    // ---- admission ----

    /// <summary>The stack's own admission checks, in order; the first that fails refuses the item.</summary>
    public bool PreAddCheck(CStackabeObjectBase? item)
    {
        if (item == null) return false;
        if (!Enabled) return false;
        if (!IsStackingEnabled) return false;
        int type = item.GetStackObjectType();
        // Type 0 counts as no type and is never stacked.
        if (type == 0) return false;
        if (Stack.Count >= MaxStackCount) return false;
        if (IsItemSpecificStackLimitEnabled)
        {
            var limit = GetStacableLimitInfo(type);
            // With a maximum of 3 and a current count of 3 the item is refused; a record zeroed to
            // 0 of 0 refuses its type until the maximum is raised.
            if (limit != null && limit.CurrentCount >= limit.MaxObjectCount) return false;
        }
        // An empty allowed set means no restriction, not that nothing is allowed.
        if (AllowedObjectListEnabled && AllowedObjectIds.Count > 0 && !AllowedObjectIds.Contains(type)) return false;
        if (DisallowedObjectIds.Contains(type)) return false;
        // Comes last, so the error is logged only for an item that would otherwise have been
        // admitted.
        if (!item.Owner.ActiveInHierarchy)
        {
            Log.Error("Stackable obj is disabled: " + item.Name);
            return false;
        }
        return true;
    }

    /// <summary>Admission, and with a loader that waits for each landing, also that the previous item has landed.</summary>
    public bool CanAdd(CStackabeObjectBase? item)
    {
        if (!PreAddCheck(item)) return false;
        // In the interval mode several items may be in flight at once, so the landing of the
        // previous one is not asked for.
        if (StackLoader != null && StackLoader.GetStackingMode() != EStackProcessMode.AsyncTimeIntervalBased)
            return StackLoader.GetIsPreviousStackingComplete();
        return true;
    }

    public virtual bool Add(CStackabeObjectBase? item)
    {
        if (item == null)
        {
            Log.Error("adding null object!");
            return false;
        }
        if (!CanAdd(item)) return false;
        // The loader is called before the list grows, so during this call Stack.Count equals the
        // index the item is about to get: with three items held, both are 3.
        StackLoader?.Add(item);
        Stack.Add(item);
        CountLimit(item, 1);
        // Set before OnStacked, so that the item already knows its stack when that hook runs.
        item.Stacker = this;
        item.MasterStacker = MasterStacker;
        item.SetIsStackable(false, this);
        item.OnStacked();
        return true;
    }

    /// <summary>An add at a machine's or marker's request.</summary>
    public virtual bool AddDirectStack(CStackabeObjectBase item)
    {
        // Only a warning: the add goes on, but CanAdd refuses it while the previous item is still
        // flying, so callers have to check the result.
        if (StackLoader != null && StackLoader.GetStackingMode() == EStackProcessMode.SyncWaitPrevItemComplete && Log.Enabled)
            Log.Info("Potential Stack Load Error when concurrent AddDirectStack calls presents! ");
        // AddContactedObject skips items with this flag, so touching the stack does not queue the
        // item a second time.
        item.IsDirectStackRequested = true;
        return Add(item);
    }

    /// <summary>
    /// Keeps CurrentCount in step with the list, +1 on add and -1 on removal. It does nothing while
    /// limits are disabled, so switch IsItemSpecificStackLimitEnabled only when the stack is empty,
    /// or the two stop matching.
    /// </summary>
    void CountLimit(CStackabeObjectBase item, int delta)
    {
        if (!IsItemSpecificStackLimitEnabled) return;
        var limit = GetStacableLimitInfo(item.GetStackObjectType());
        if (limit != null) limit.CurrentCount += delta;
    }

    // ---- contact collection ----

    public virtual void OnTriggerEntered(Collider other)
    {
        if (!AddObjectByContactEnabled) return;
        var item = other.Owner.GetComponent<CStackabeObjectBase>();
        if (item != null) AddContactedObject(item);
    }

    public virtual void OnTriggerExited(Collider other)
    {
        // Does not look at AddObjectByContactEnabled, so an item collected before contact was
        // switched off is still dropped when it leaves.
        var item = other.Owner.GetComponent<CStackabeObjectBase>();
        if (item != null) ContactedObject.Remove(item);
    }

    public virtual void AddContactedObject(CStackabeObjectBase? item)
    {
        if (item == null) return;
        bool active = item.Owner.ActiveInHierarchy;
        if (!active) Log.Error("Try add inactive object " + item.Name);
        // Skips items that are directly requested, held by a marker or already stacked, so that
        // contact cannot take an item from another owner.
        if (Enabled && IsStackingEnabled && !item.IsDirectStackRequested && active && item.OwnerMarker == null &&
            item.StackState != EStackableObjectState.Stacked)
            ContactedObject.Add(item);
    }

    public void NotifyObjectDestroyedExternally(CStackabeObjectBase item) => ContactedObject.Remove(item);

    void ProcessLoad()
    {
        // Without a loader, touched items stay in the set and are not added.
        if (ContactedObject.Count == 0 || StackLoader == null) return;
        switch (StackLoader.GetStackingMode())
        {
            case EStackProcessMode.SyncWaitPrevItemComplete:
                ProcessLoadSync();
                break;
            case EStackProcessMode.AsyncTimeIntervalBased:
                // Copies the set and empties it first, so nothing that CanStack or Add sets off
                // can disturb the walk. Each item gets one try; a refused one has to be collected
                // again.
                foreach (var item in ContactedObject) _dropList.Add(item);
                ContactedObject.Clear();
                for (int i = 0; i < _dropList.Count; i++)
                    if (_dropList[i].CanStack(this)) Add(_dropList[i]);
                _dropList.Clear();
                break;
        }
    }

    // One item joins per update; an item refused only because the previous one is still flying waits its turn.
    void ProcessLoadSync()
    {
        // Say A, B and C are touching. A fails CanStack and is marked for dropping, B is added and
        // ends the loop, and C stays in the set for a later update.
        foreach (var item in ContactedObject)
        {
            if (!item.CanStack(this))
            {
                _dropList.Add(item);
                continue;
            }
            if (Add(item))
            {
                _dropList.Add(item);
                break;
            }
            // Add returns only false, so the reason is worked out again here. If every check but
            // the landing wait passes, the item stays in the set; an inactive item, or one the
            // stack itself refuses, is dropped. StackLoader is not null, since ProcessLoad has
            // checked it.
            if (!item.Owner.ActiveInHierarchy) _dropList.Add(item);
            else if (PreAddCheck(item) && !StackLoader!.GetIsPreviousStackingComplete()) continue;
            else _dropList.Add(item);
        }
        for (int i = 0; i < _dropList.Count; i++) ContactedObject.Remove(_dropList[i]);
        _dropList.Clear();
    }

    // ---- removal ----

    public virtual void RemoveAt(int pos)
    {
        // The position must be within the list, otherwise the indexer throws. The item leaves the
        // list before the shared cleanup, so that cleanup sees only the items that remain.
        var item = Stack[pos];
        Stack.RemoveAt(pos);
        RemoveTaken(item);
    }

    public virtual void Remove(CStackabeObjectBase item)
    {
        // An item not in this stack is ignored, which keeps its type's count from being lowered
        // for something never held.
        if (!Stack.Remove(item)) return;
        RemoveTaken(item);
    }

    /// <summary>
    /// Shared cleanup for an item already off the list. Any new way of removing a single item
    /// should end here, or its flight, limit count and contact entry are left behind.
    /// </summary>
    void RemoveTaken(CStackabeObjectBase item)
    {
        item.OnUnstacked();
        var loader = StackLoader;
        if (loader != null)
        {
            // Stops the loader from flying an item the stack no longer holds.
            loader.CancelFlight(item);
            // Losing the base item, or any item under static placement, affects where the others
            // belong, so the loader rebases what is left.
            if (item == loader.GetStackBaseObject() || loader.GetIsStaticPlacement()) loader.Rebase();
            // Detached with its world position kept, so the item does not jump when it leaves the
            // carrier.
            if (loader.GetIsStaticPlacement()) item.Transform.SetParent(null, true);
        }
        CountLimit(item, -1);
        ContactedObject.Remove(item);
    }

    public virtual void RemoveFromEnd()
    {
        if (Stack.Count > 0) RemoveAt(Stack.Count - 1);
    }

    /// <summary>Empties the stack into the pool (or, without return_to_pool, for destruction), with no notifications.</summary>
    public virtual void DisposeStack(bool return_to_pool)
    {
        var pool = CObjectPoolingSystem.Instance;
        // The list stays whole during the walk and is cleared once at the end, so the loader is
        // not rebased for items that are about to go as well.
        for (int i = 0; i < Stack.Count; i++)
        {
            var item = Stack[i];
            StackLoader?.CancelFlight(item);
            item.OnUnstacked();
            CountLimit(item, -1);
            ContactedObject.Remove(item);
            // The list is cleared below; the item must not read as still listed when the pool restores it.
            item.Stacker = null;
            // With no pool the item is destroyed, whatever return_to_pool says.
            if (pool != null) pool.ReturnObject(item.Owner, return_to_pool);
            else SceneObject.Destroy(item.Owner);
        }
        Stack.Clear();
    }

    public virtual void DisposeStackFromEndToBeginging()
    {
        while (Stack.Count > 0)
        {
            // Taken before RemoveAt, after which the list no longer holds it. Unlike DisposeStack,
            // this goes through RemoveAt for each item, so overrides and loader rebasing run.
            var item = Stack[^1];
            RemoveAt(Stack.Count - 1);
            CEngineUtil.DestroyRepoolable(item.Owner);
        }
    }

    /// <summary>Lets every item go where it is: no states, limits or notifications change.</summary>
    public virtual void BreakStack()
    {
        for (int i = 0; i < Stack.Count; i++)
        {
            Stack[i].Stacker = null;
            Stack[i].Transform.SetParent(null, true);
        }
        Stack.Clear();
    }

    // ---- reading ----

    public int GetObjectCount() => Stack.Count;
    /// <summary>
    /// Hands out the live list, not a copy. Changing it directly skips the loader and the limit
    /// counts, and its contents shift as items come and go.
    /// </summary>
    public List<CStackabeObjectBase> GetObjects() => Stack;
    /// <summary>
    /// Throws on a bad index, where GetAt logs an error and returns null.
    /// </summary>
    public CStackabeObjectBase GetObjectAt(int ind) => Stack[ind];

    public CStackabeObjectBase? GetAt(int pos)
    {
        if (pos >= 0 && pos < Stack.Count) return Stack[pos];
        Log.Error("Accessing invalid index:" + pos + "ofstack" + Name);
        return null;
    }

    public CStackabeObjectBase? GetObjectFromEnd() => Stack.Count > 0 ? Stack[^1] : null;
    /// <summary>
    /// Only the empty stack is guarded; otherwise the position must be below Stack.Count.
    /// </summary>
    public CStackabeObjectBase? GetNextDropItem(int position) => Stack.Count == 0 ? null : Stack[position];

    /// <summary>
    /// Counts by walking the list, so it is right even with per-type limits disabled, when
    /// CurrentCount is not kept.
    /// </summary>
    public int GetStackableObjectCount(int type)
    {
        int n = 0;
        for (int i = 0; i < Stack.Count; i++)
            if (Stack[i].GetStackObjectType() == type) n++;
        return n;
    }

    /// <summary>
    /// Uses &gt;= because the maximum can be lowered under a filled stack: 5 items with a maximum
    /// of 3 still reads as full.
    /// </summary>
    public bool GetIsStackFull() => Stack.Count >= MaxStackCount;
    public bool GetIsStackEmpty() => Stack.Count == 0;

    // ---- per-type limits and allow and deny sets ----

    public CStackableLimitInfo? GetStacableLimitInfo(int type) => FirstOf(RawStackLim, type);

    /// <summary>
    /// Changes an existing record only; a type without one is ignored. Lowering the maximum removes
    /// nothing, it just blocks further adds.
    /// </summary>
    public void SetItemStackLimit(int type, int count)
    {
        var limit = GetStacableLimitInfo(type);
        if (limit != null) limit.MaxObjectCount = count;
    }

    public void ZeroizeStackLimits()
    {
        // Does not look at the items held, so call it on an empty stack: with one item still
        // listed, its removal would take CurrentCount to -1.
        foreach (var set in RawStackLim.Dict.Values)
            foreach (var limit in set)
            {
                limit.MaxObjectCount = 0;
                limit.CurrentCount = 0;
            }
    }

    // The first record filed under the key, walking the set itself so that no enumerator is boxed.
    static T? FirstOf<T>(CDictionaryOfCollectionKeyed<int, T> map, int key)
    {
        // A missing key gives null for a limit record and 0 for a registry id, and CountData
        // ignores 0.
        if (!map.Dict.TryGetValue(key, out var set)) return default;
        foreach (var value in set) return value;
        return default;
    }

    /// <summary>
    /// The first id added turns the stack from open to all types into one that takes only the
    /// listed types.
    /// </summary>
    public void AddAllowedObjectId(int id) => AllowedObjectIds.Add(id);
    public HashSet<int> GetAllowedObjectId() => AllowedObjectIds;
    public void ResetAllowedObjectList() => AllowedObjectIds.Clear();
    public void AddDisallowedObjectId(int id) => DisallowedObjectIds.Add(id);
    public HashSet<int> GetDisallowedObjectIds() => DisallowedObjectIds;
    public void ResetDisallowedObjectIds() => DisallowedObjectIds.Clear();

    // ---- components ----

    public CStackLoaderBase? GetStackLoader() => StackLoader;
    public CStackUnloaderBase? GetStackUnloader() => StackUnloader;
    public CObjectStackBase? GetMasterStacker() => MasterStacker;
    public void SetMasterStacker(CObjectStackBase? stack) => MasterStacker = stack;
    public void SetUnloadStartHaptic(EHapticTypes haptic) => UnloadStartHaptic = haptic;

    // ---- marker hooks of receivers ----

    public void OnEnterStackUnloadMarker(IStackObjectUnloadImplementor receiver, CMarkerBase? marker) =>
        StackUnloader?.StartUnload(this, receiver, marker);

    /// <summary>
    /// Nothing to do while staying: the unloader is started on entering and stopped on leaving.
    /// </summary>
    public void OnStayStackUnloadMarker(IStackObjectUnloadImplementor receiver) { }
    public void OnExitStackUnloadMarker(IStackObjectUnloadImplementor receiver) => StackUnloader?.StopUnload();
    /// <summary>
    /// Loader markers forward to the unload hooks, so at either kind of marker this stack is the
    /// one giving items to the receiver.
    /// </summary>
    public void OnEnterStacLoaderMarker(IStackObjectUnloadImplementor receiver, CMarkerBase? marker) => OnEnterStackUnloadMarker(receiver, marker);
    public void OnStayStackLoaderMarker(IStackObjectUnloadImplementor receiver) { }
    public void OnExitStackLoaderMarker(IStackObjectUnloadImplementor receiver) => OnExitStackUnloadMarker(receiver);

    // ---- showing ----

    /// <summary>Switches the stack on or off and shows or hides every item it holds.</summary>
    public virtual void SetEnabled(bool en)
    {
        // Also closes admission, since PreAddCheck and AddContactedObject both test Enabled.
        Enabled = en;
        ShowAllStackables(en);
    }

    public void ShowAllStackables(bool en)
    {
        for (int i = 0; i < Stack.Count; i++) Stack[i].Owner.SetActive(en);
    }

    // ---- notifications ----

    public void OnLoadStarted(CStackabeObjectBase item)
    {
        Haptic(item, LoadStartHaptic, LoadStartHapticIntervalSec, ref LastLoadStartHapticTimeRefSec);
        Raise(OnLoadStartedCallback, item);
    }

    public void OnLoadEnded(CStackabeObjectBase? item)
    {
        if (item == null)
        {
            Log.Error("Object loaded but null");
            return;
        }
        // Only logged: the pulse, listeners and counts still follow, while ScaleShake skips a
        // hidden item.
        if (!item.Owner.ActiveInHierarchy) Log.Error("Object loaded but disabled");
        Haptic(item, LoadEndHaptic, LoadEndHapticIntervalSec, ref LastLoadEndHapticTimeRefSec);
        Raise(OnLoadEndedCallback, item);
        if (IsLoadedScaleAnimationEnabled) ScaleShake(item, LoadedScaleAnimationDuration, LoadedScaleAnimationStrength);
        if (EnableDataRegistryMonitor)
        {
            // One landing can count twice, once under the id for any item and once under the id
            // for its type.
            CountData(RawDataRegistryIdWhenStackAddForAnyStackable);
            CountData(FirstOf(RawStackableTypeDataRegistryPairAdded, item.GetStackObjectType()));
        }
        // Cleared only after the end pulse has been considered, so a muted item stays silent for
        // one whole move and is heard again on the next.
        item.DisableHapticsForThisObject = false;
    }

    public void OnUnloadStarted(CStackabeObjectBase item)
    {
        Haptic(item, UnloadStartHaptic, UnloadStartHapticIntervalSec, ref LastUnloadStartHapticTimeRefSec);
        Raise(OnUnloadStartedCallback, item);
    }

    public void OnUnloadEnded(CStackabeObjectBase item)
    {
        Haptic(item, UnloadEndHaptic, UnloadEndHapticIntervalSec, ref LastUnloadEndHapticTimeRefSec);
        // Listeners run before the shake and may hide or repool the item, which ScaleShake checks
        // for.
        Raise(OnUnloadEndedCallback, item);
        if (IsUnloadScaleAnimationEnabled) ScaleShake(item, UnloadScaleAnimationDuration, UnloadScaleAnimationStrength);
        if (EnableDataRegistryMonitor)
        {
            CountData(FirstOf(RawStackableTypeDataRegistryPairRemoved, item.GetStackObjectType()));
            CountData(RawDataRegistryIdWhenStackRemoveForAnyStackable);
        }
        item.DisableHapticsForThisObject = false;
    }

    static void CountData(int id)
    {
        if (id > 0) CDataRegistryManager.Instance?.NotifyDataIncrement(id, 1);
    }

    // The scale the item had before its first running shake is the one put back when the last shake ends.
    static void ScaleShake(CStackabeObjectBase item, float duration, float strength)
    {
        // A receiver may have put the item back in its pool already; a tween on a hidden item would never end.
        if (!item.Owner.ActiveInHierarchy) return;
        // The count is 0 only when no shake is running. If a second shake starts while the first
        // has the scale at 1.2, the count goes from 1 to 2 and the saved scale of 1 is kept, so
        // the swollen size is not what gets restored.
        if (item.ShakeCount++ == 0) item.ShakeRestoreScale = item.Transform.LocalScale;
        // Each started shake needs its ShakeDone call to balance the count raised above.
        Tween.ShakeScale(item.Transform, duration, strength, 10, 90f, true).OnComplete(item.ShakeDone);
    }

    void Haptic(CStackabeObjectBase? item, EHapticTypes haptic, float interval, ref float last_time)
    {
        if (haptic == EHapticTypes.None) return;
        if (item != null && item.DisableHapticsForThisObject) return;
        float now = CTime.GetInstance().GetTime();
        // With an interval of 0.1 and a last pulse at 5.00, a call at 5.06 is dropped and leaves
        // the time alone, so one at 5.12 pulses. Dropped calls do not extend the wait.
        if (now - last_time < interval) return;
        CVibrationManager.Instance?.Haptic(haptic);
        last_time = now;
    }

    static void Raise(List<Action<CStackabeObjectBase>>? listeners, CStackabeObjectBase item)
    {
        if (listeners == null) return;
        // Indexed with the count read again on each pass, so a listener may add another during the
        // raise; the new one is called in the same raise.
        for (int i = 0; i < listeners.Count; i++) listeners[i](item);
    }

    /// <summary>
    /// The list is made on the first add. Adding the same callback twice calls it twice, and each
    /// remove takes away one entry.
    /// </summary>
    public void AddOnLoadStartedCallback(Action<CStackabeObjectBase> cb) => (OnLoadStartedCallback ??= new()).Add(cb);
    public void RemoveOnLoadStartedCallback(Action<CStackabeObjectBase> cb) => OnLoadStartedCallback?.Remove(cb);
    public void AddOnLoadEndedCallback(Action<CStackabeObjectBase> cb) => (OnLoadEndedCallback ??= new()).Add(cb);
    public void RemoveOnLoadEndedCallback(Action<CStackabeObjectBase> cb) => OnLoadEndedCallback?.Remove(cb);
    public void AddOnUnloadStartedCallback(Action<CStackabeObjectBase> cb) => (OnUnloadStartedCallback ??= new()).Add(cb);
    public void RemoveOnUnloadStartedCallback(Action<CStackabeObjectBase> cb) => OnUnloadStartedCallback?.Remove(cb);
    public void AddOnUnloadEndedCallback(Action<CStackabeObjectBase> cb) => (OnUnloadEndedCallback ??= new()).Add(cb);
    public void RemoveOnUnloadEndedCallback(Action<CStackabeObjectBase> cb) => OnUnloadEndedCallback?.Remove(cb);

    // ---- saving ----

    /// <summary>Registers every item of the stack for saving, when the stack saves its items.</summary>
    public void SaveObject()
    {
        if (!IsSaveLoadEnabled) return;
        var registry = CStackableObjectRegistry.Instance;
        if (registry == null) return;
        for (int i = 0; i < Stack.Count; i++) registry.Add(Stack[i]);
    }

    /// <summary>Takes back the saved items of the owning entity's type that rode in a stack; they fly in together.</summary>
    public void LoadObjects()
    {
        // Needs StackLoader, so it has to run after OnCreated.
        if (!IsSaveLoadEnabled) return;
        var entity = GetComponent<CEntityBase>();
        var registry = CStackableObjectRegistry.Instance;
        if (entity == null || registry == null) return;
        // Looked up by entity type, not by a single entity, so stacks on entities of one type see
        // the same records; Claimed keeps an item from joining two of them.
        var records = registry.GetObjectsByEntityIdOnlyStacked(entity.EntityTypeRaw, entity.SubEntityTypeRaw);
        if (records == null) return;
        var loader = StackLoader;
        var mode = loader?.GetStackingMode() ?? EStackProcessMode.AsyncTimeIntervalBased;
        // In a waiting mode CanAdd would refuse every item after the first until that one landed.
        // The loader's own mode is put back after the loop.
        loader?.SetStackingMode(EStackProcessMode.AsyncTimeIntervalBased);
        foreach (var record in records)
        {
            if (record.Claimed || record.Object == null) continue;
            // PreAddCheck refuses inactive items, so the record is activated before the add. If
            // the add fails it is hidden again and left unclaimed, open to another stack.
            record.MakeActive(true);
            if (Add(record.Object)) record.Claimed = true;
            else record.MakeActive(false);
        }
        loader?.SetStackingMode(mode);
    }
}
