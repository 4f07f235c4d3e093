using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// A carryable item: ingredient, sweet, note or ticket. It is always in one place: lying on a marker's placer
/// (<see cref="OwnerMarker"/>), in a stack (<see cref="Stacker"/>), in flight to one of them, or in its pool.
/// <see cref="Stackers"/> remembers every stack that held it since it left the pool, so a stack never takes back by
/// itself an item it once held until the item has been recycled.
/// </summary>
public abstract class CStackabeObjectBase : Component, IObjectPoolable
{
    public Vector3 SizeScale = Vector3.One;
    [NonSerialized] public CObjectStackBase? Stacker;
    [NonSerialized] public CObjectStackBase? MasterStacker;
    public Collider? SizeCollider;
    [NonSerialized] public CMarkerBase? OwnerMarker;
    [NonSerialized] public bool IsObjectReadyForStacking = true;
    // Sized for the few stacks an item passes through between two trips to the pool (a worker, the player, a customer),
    // so that no hand-over in play grows it.
    [NonSerialized] public HashSet<CObjectStackBase> Stackers = new(8);
    [NonSerialized] public EStackableObjectState StackState = EStackableObjectState.Idle;
    [NonSerialized] public EStackableMode StackableMode = EStackableMode.Any;
    [NonSerialized] public bool IsReachedStackPositon;
    [NonSerialized] public Vector3 StartScale;
    [NonSerialized] public Vector3 StartEulerAnglesDeg;
    [NonSerialized] public bool StackLoadingTweenInprogess;
    [NonSerialized] public bool IsDirectStackRequested;
    [NonSerialized] public CMarkerBase? UnloadMarker;
    [NonSerialized] public IStackObjectUnloadImplementor? UnloadImplementor;
    [NonSerialized] public List<CObjectStackHist> StackHist = new();
    public bool IsReloadable;
    [NonSerialized] public Vector3 Size;
    [NonSerialized] public bool DisableHapticsForThisObject;

    // State of the item's current flights and scale shake, kept on the item with completion delegates made once, so
    // that moving items between stacks and markers allocates nothing.
    internal CStackUnloaderBase? UnloadingBy;
    internal CObjectStackBase? UnloadStack;
    internal Vector3 UnloadDestination;
    internal Quaternion UnloadRotation = Quaternion.Identity;
    internal Action? UnloadArrived;
    internal CStackLoaderBase? LoadingBy;
    internal Vector3 LoadStaticTarget;
    internal bool LoadIsStatic;
    internal Action? LoadTweenLanded;
    internal Vector3 ShakeRestoreScale;
    internal int ShakeCount;
    internal Action? ShakeDone;

    protected override void OnCreated()
    {
        StartScale = Transform.LocalScale;
        StartEulerAnglesDeg = Transform.EulerAngles;
        Size = SizeCollider != null ? SizeCollider.WorldBounds.Size : Vector3.Zero;
        UnloadArrived = () => UnloadingBy?.OnItemArrived(this);
        LoadTweenLanded = () => LoadingBy?.OnTweenLanded(this);
        ShakeDone = () =>
        {
            if (--ShakeCount <= 0) Transform.LocalScale = ShakeRestoreScale;
        };
    }

    protected override void OnFirstFrame() { }

    /// <summary>The item's integer type id; 0 marks no valid item.</summary>
    public abstract int GetStackObjectType();

    /// <summary>The item's extent used for pile offsets and placer slots.</summary>
    public virtual Vector3 GetSize() => Size * SizeScale;

    /// <summary>Whether <paramref name="stack"/> may take the item on its own initiative.</summary>
    public bool CanStack(CObjectStackBase stack) =>
        IsObjectReadyForStacking &&
        (StackState == EStackableObjectState.Idle || StackState == EStackableObjectState.Unstacked) &&
        !Stackers.Contains(stack);

    public bool GetIsStackable(CObjectStackBase stack) => CanStack(stack);

    public void OnStacked()
    {
        StackState = EStackableObjectState.Stacked;
        OwnerMarker?.OnStacked(this);
        EnableSizeCollider(false);
    }

    public virtual void OnUnstacked()
    {
        IsDirectStackRequested = false;
        IsReachedStackPositon = false;
        StackState = EStackableObjectState.Unstacked;
        Transform.SetParent(null, true);
    }

    public void OnUnstackingEnd()
    {
        StackState = EStackableObjectState.Idle;
        EnableSizeCollider(true);
    }

    public void SetIsUnstacking() => StackState = EStackableObjectState.Unstacking;

    public void SetIsStackable(bool val, CObjectStackBase? stacker)
    {
        if (stacker == null) return;
        if (!val)
        {
            Stackers.Add(stacker);
            if (MasterStacker != null) Stackers.Add(MasterStacker);
            return;
        }
        StackState = EStackableObjectState.Idle;
        Stackers.Remove(stacker);
        if (MasterStacker == stacker) MasterStacker = null;
    }

    public bool GetIsStacked() => StackState == EStackableObjectState.Stacked;

    public CObjectStackBase? GetFirstStacker()
    {
        foreach (var stack in Stackers) return stack;
        return null;
    }

    public void RemoveStacker(CObjectStackBase stack) => Stackers.Remove(stack);

    public void EnableSizeCollider(bool val)
    {
        if (SizeCollider != null) SizeCollider.Enabled = val;
    }

    /// <summary>
    /// Back in its pool: the item forgets every stack and marker. An item still listed in a stack or on a placer is
    /// taken out of it here (and the fault logged), or the stack or placer would keep a hidden item that the pool
    /// hands out again elsewhere: one item in two places.
    /// </summary>
    public virtual void OnRepooled(object obj)
    {
        var placer = OwnerMarker?.GetObjectPlacer();
        if (placer != null && placer.Contains(this))
        {
            Log.Error("marker contains");
            placer.RemoveObject(this);
        }
        if (Stacker != null && Stacker.GetObjects().Contains(this))
        {
            Log.Error("Stackable repooled while in stack " + Stacker.Name);
            Stacker.Remove(this);
        }
        foreach (var stack in Stackers) stack.NotifyObjectDestroyedExternally(this);
        MasterStacker?.NotifyObjectDestroyedExternally(this);
        Stacker?.NotifyObjectDestroyedExternally(this);
        LoadingBy?.CancelFlight(this);
        UnloadingBy?.OnFlightCancelled(this);
        if (ShakeCount > 0)
        {
            Transform.LocalScale = ShakeRestoreScale;
            ShakeCount = 0;
        }
        Stackers.Clear();
        Transform.SetParent(null, true);
        StackState = EStackableObjectState.Idle;
        IsReachedStackPositon = false;
        MasterStacker = null;
        IsObjectReadyForStacking = true;
        StackLoadingTweenInprogess = false;
        IsDirectStackRequested = false;
        Transform.EulerAngles = StartEulerAnglesDeg;
        Stacker = null;
        UnloadMarker = null;
        UnloadImplementor = null;
        UnloadingBy = null;
        UnloadStack = null;
        LoadingBy = null;
        EnableSizeCollider(true);
        DisableHapticsForThisObject = false;
        OwnerMarker = null;
    }

    // ---- access ----

    public bool GetIsObjectReadyForStacking() => IsObjectReadyForStacking;
    public void SetIsObjectReadyForStacking(bool val) => IsObjectReadyForStacking = val;
    public CMarkerBase? GetOwnerMarker() => OwnerMarker;
    public void SetOwnerMarker(CMarkerBase? marker) => OwnerMarker = marker;
    public CObjectStackBase? GetStacker() => Stacker;
    public void SetStacker(CObjectStackBase? stack) => Stacker = stack;
    public EStackableMode GetStackableMode() => StackableMode;
    public void SetStackableMode(EStackableMode mode) => StackableMode = mode;
    public void SetMasterStacker(CObjectStackBase? stack) => MasterStacker = stack;
    public bool GetIsDirectStackRequested() => IsDirectStackRequested;
    public void SetIsDirectStackRequested(bool val) => IsDirectStackRequested = val;
    public CMarkerBase? GetUnloadMarker() => UnloadMarker;
    public void SetUnloadMarker(CMarkerBase? marker) => UnloadMarker = marker;
    public IStackObjectUnloadImplementor? GetUnloadImplementor() => UnloadImplementor;
    public void SetUnloadImplementor(IStackObjectUnloadImplementor? implementor) => UnloadImplementor = implementor;
    public bool GetDisableHapticsForThisObject() => DisableHapticsForThisObject;
    public void SetDisableHapticsForThisObject(bool val) => DisableHapticsForThisObject = val;
    public bool GetIsReachedStackPositon() => IsReachedStackPositon;
    public void SetIsReachedStackPositon(bool val) => IsReachedStackPositon = val;
    public bool GetStackLoadingTweenInprogess() => StackLoadingTweenInprogess;
    public void SetStackLoadingTweenInprogess(bool val) => StackLoadingTweenInprogess = val;

    /// <summary>The history recorder; it keeps nothing.</summary>
    public void AddStackOp(CObjectStackHist.EStackOp op, CObjectStackBase? stacker, string args) { }
}
