/*
 * Brings items onto a stack and then holds the pile together. Add picks a target by placement mode
 * and starts either a flight, which StepFlights moves at each update, or a tween, which reports
 * back through OnTweenLanded; both end in Land, which tells the stack. An item's LoadingBy names
 * the loader that is flying it, and landing, cancelling and rebasing rely on it to handle an item
 * once. The stack must not yet count the item when Add is called, because the count gives its
 * index and the item below it.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// Flies each admitted item onto its stack and keeps the pile in shape. Dynamic placement is a swaying tower: the base
/// sits on the stack's start transform and every other item chases a point just above the one under it. Static
/// placement gives every item a fixed slot under the start transform, from a placer on the same object or on a
/// straight pile. The loader is stepped by its stack, once per stack update, and flies its items in that step; an
/// item keeps <see cref="CStackabeObjectBase.StackLoadingTweenInprogess"/> set until it lands, in both placements,
/// so that an unloader never takes an item that is still on its way.
/// </summary>
public class CStackLoaderBase : CJobBase
{
    /// <summary>
    /// When true, items fly in _flights and follow a moving target; when false they use tweens to a
    /// point fixed at the start, except the base of a dynamic tower, which uses a Reach flight.
    /// </summary>
    public bool RoutineJump = true;
    public float JumpRoutineHeightTf = 0.75f;
    public float JumpRoutineJumpDurationTf = 0.6f;
    public EStackPlacementMode StackPlacementMode = EStackPlacementMode.Dynamic;
    public float StackLoadDurationSec = 0.1f;
    /// <summary>
    /// With AsyncTimeIntervalBased, CanAdd accepts an item while others are still in the air;
    /// otherwise it waits for IsPreviousStackingComplete.
    /// </summary>
    public EStackProcessMode StackingMode = EStackProcessMode.AsyncTimeIntervalBased;
    public float HeightCurvetureWhenAdd;
    [NonSerialized] public IPlacementCalculator? ObjectPlacer;
    [NonSerialized] public CObjectStackBase? ObjectStack;
    public EUpdateMethod UpdateMethod = EUpdateMethod.UpdatedByHost;
    [NonSerialized] public CStackabeObjectBase? StackBaseObject;
    /// <summary>
    /// Goes false at each add and true at the next landing, whichever item lands, or when a cancel
    /// leaves nothing in the air.
    /// </summary>
    [NonSerialized] public bool IsPreviousStackingComplete = true;
    /// <summary>
    /// Height of the straight pile used when there is no placer. StaticTarget raises it for each
    /// item, and RebaseStatic starts it again from 0.
    /// </summary>
    [NonSerialized] public float StaticHeightFromOrigin;

    enum FlightKind
    {
        Jump,
        Reach,
    }

    struct Flight
    {
        public CStackabeObjectBase Item;
        public FlightKind Kind;
        public Transform Target;
        /// <summary>
        /// For a dynamic flight this is a world offset from the target's position; for a static one
        /// it is a point in the target's own frame.
        /// </summary>
        public Vector3 Offset;
        public bool Static;
        public Vector3 StaticTarget;
        public Vector3 P0;
        public Vector3 Peak;
        /// <summary>
        /// Start of the current phase: StepJump sets it again when the rise ends and the glide
        /// begins.
        /// </summary>
        public float StartTime;
        public bool Gliding;
        public float Duration;
    }

    // Room for a whole tower in the air at once, made when the loader is; a fast loader fills a tall tower in flight.
    readonly List<Flight> _flights = new(32);
    // Items flying on tweens (without the routine jump); their completion lands them.
    int _tweenFlights;

    protected override void OnCreated()
    {
        base.OnCreated();
        UpdatePolicy = UpdateMethod;
        ObjectStack = GetComponent<CObjectStackBase>();
        ObjectPlacer = GetComponent<IPlacementCalculator>();
        if (ObjectPlacer == null && StackPlacementMode == EStackPlacementMode.Static)
            Log.Error("Static stack placement requires a ObjectPlacer implementing IPlacementCalculator, e.g GridPlacer, Rectangular placer");
    }

    // A loader switched off with items in the air (its carrier hidden or gone) lands them at once, so that none is
    // left half-way, still counted as flying and blocking every unload below it.
    protected override void OnDisabled()
    {
        base.OnDisabled();
        LandAll();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        // Flights go first, so an item that lands now already takes part in the pile update below.
        StepFlights();
        if (StackPlacementMode == EStackPlacementMode.Static) StackUpdateStatic();
        else StackUpdateDynamic();
    }

    /// <summary>
    /// The item's size along the stack direction: direction (0, 1, 0) and size (1, 0.5, 2) give
    /// 0.5. The absolute value keeps it positive for a pile that grows downwards.
    /// </summary>
    float Extent(CStackabeObjectBase item) => MathF.Abs(Vector3.Dot(ObjectStack!.StackDirection, item.GetSize()));

    Transform StartTransform => ObjectStack!.StackStartTransform ?? ObjectStack.Transform;

    // ---- adding ----

    public virtual void Add(CStackabeObjectBase item)
    {
        if (Log.Writes(LogLevel.Info)) Log.Info("StackLoader Adding: " + item.Name);
        if (StackPlacementMode == EStackPlacementMode.Static) AddStatic(item);
        else AddDynamic(item);
    }

    public virtual void AddDynamic(CStackabeObjectBase item)
    {
        IsPreviousStackingComplete = false;
        var stack = ObjectStack!;
        int n = stack.GetObjectCount();
        item.StackLoadingTweenInprogess = true;
        item.LoadIsStatic = false;
        if (n > 0)
        {
            item.Transform.SetParent(null, true);
            var top = stack.GetObjectAt(n - 1);
            // The direction is turned by the top item's rotation, so on a leaning tower the new
            // item lands along the lean and not straight above.
            var offset = Vector3.Transform(stack.StackDirection, top.Transform.Rotation) * Extent(top);
            // The flight keeps the top item's transform and reads its position at each step, while
            // the tween gets the landing point as it is now.
            if (RoutineJump) StartFlight(item, FlightKind.Jump, top.Transform, offset, false, default);
            else StartTweenJump(item, top.Transform.Position + offset, local: false);
            Tween.Rotate(item.Transform, top.Transform.Rotation, StackLoadDurationSec);
        }
        else
        {
            item.Transform.SetParent(StartTransform, true);
            if (Log.Writes(LogLevel.Info)) Log.Info("Jumped pre loc: " + item.Transform.Position);
            StackBaseObject = item;
            StartFlight(item, RoutineJump ? FlightKind.Jump : FlightKind.Reach, StartTransform, Vector3.Zero, false, default);
            Tween.RotateLocal(item.Transform, Quaternion.Identity, StackLoadDurationSec);
        }
        // Comes last, after the count and the top item have been read for this item's target.
        stack.OnLoadStarted(item);
    }

    public virtual void AddStatic(CStackabeObjectBase item)
    {
        IsPreviousStackingComplete = false;
        var stack = ObjectStack!;
        item.Transform.SetParent(StartTransform, true);
        int n = stack.GetObjectCount();
        // Ask for the slot once per added item: without a placer, each call raises the pile. The
        // count before the item joins is its own index.
        var target = StaticTarget(item, n);
        if (n == 0) StackBaseObject = item;
        item.StackLoadingTweenInprogess = true;
        // The mode and slot are kept on the item because a tween's landing hands back just the
        // item, with no Flight to read them from.
        item.LoadIsStatic = true;
        item.LoadStaticTarget = target;
        Tween.RotateLocal(item.Transform, Quaternion.Identity, StackLoadDurationSec);
        if (RoutineJump) StartFlight(item, FlightKind.Jump, StartTransform, target, true, target);
        else StartTweenJump(item, target, local: true);
        stack.OnLoadStarted(item);
    }

    // The slot of the item at index n, in the start transform's frame: the placer's slot, or the top of a straight pile.
    Vector3 StaticTarget(CStackabeObjectBase item, int n)
    {
        var start = StartTransform;
        if (ObjectPlacer != null)
        {
            // The start position is taken off first, so what gets converted is an offset and not a
            // point.
            var world = ObjectPlacer.GetPlacementPosition(item, n) - start.Position;
            if (Log.Writes(LogLevel.Info)) Log.Info("TargetPos " + n + " local_pos: " + world);
            return ObjectStack!.Transform.InverseTransformVector(world);
        }
        float e = Extent(item);
        // The slot includes the item's own extent: two items of extent 0.5 go to heights 0.5 and
        // 1, and the pile height ends at 1.
        var target = ObjectStack!.StackDirection * (StaticHeightFromOrigin + e);
        StaticHeightFromOrigin += e;
        return target;
    }

    void StartTweenJump(CStackabeObjectBase item, Vector3 to, bool local)
    {
        // Must be set before the tween ends, since OnTweenLanded ignores an item that this loader
        // is not flying.
        item.LoadingBy = this;
        _tweenFlights++;
        var tween = local
            ? Tween.JumpLocal(item.Transform, to, HeightCurvetureWhenAdd, 1, StackLoadDurationSec)
            : Tween.Jump(item.Transform, to, HeightCurvetureWhenAdd, 1, StackLoadDurationSec);
        tween.OnComplete(item.LoadTweenLanded);
    }

    void StartFlight(CStackabeObjectBase item, FlightKind kind, Transform target, Vector3 offset, bool is_static, Vector3 static_target)
    {
        item.LoadingBy = this;
        var p0 = item.Transform.Position;
        _flights.Add(new Flight
        {
            Item = item,
            Kind = kind,
            Target = target,
            Offset = offset,
            Static = is_static,
            StaticTarget = static_target,
            P0 = p0,
            Peak = p0,
            StartTime = EngineTime.Now,
            Duration = StackLoadDurationSec,
        });
    }

    // ---- flying ----

    Vector3 FlightTarget(in Flight f) => f.Static ? f.Target.TransformPoint(f.Offset) : f.Target.Position + f.Offset;

    void StepFlights()
    {
        for (int i = 0; i < _flights.Count; i++)
        {
            var f = _flights[i];
            bool landed = f.Kind == FlightKind.Jump ? StepJump(ref f) : StepReach(ref f);
            if (!landed)
            {
                // Flight is a struct, so f is a copy; without this write the peak and the switch
                // to gliding would be lost.
                _flights[i] = f;
                continue;
            }
            // The flight is dropped before Land calls the stack, so the list no longer holds a
            // finished flight by then. Stepping i back keeps the next flight from being skipped.
            _flights.RemoveAt(i--);
            Land(f.Item, f.Static, f.StaticTarget);
        }
    }

    /// <summary>
    /// Rises to a peak, then glides to the target. With a duration of 0.1 and a rise share of 0.6,
    /// the rise takes 0.06 s and the glide 0.04 s. The peak is worked out again at each rising step
    /// because the target may move; the glide keeps the last peak but still follows the target.
    /// </summary>
    bool StepJump(ref Flight f)
    {
        var target = FlightTarget(f);
        var tr = f.Item.Transform;
        float rise = JumpRoutineJumpDurationTf * f.Duration;
        if (!f.Gliding)
        {
            // A rise time of zero counts as finished, which also avoids dividing by zero.
            float t = rise > 0f ? CMath.Clamp01((EngineTime.Now - f.StartTime) / rise) : 1f;
            f.Peak = CJumpCurve.Peak(f.P0, target, HeightCurvetureWhenAdd, CMath.Clamp01(JumpRoutineHeightTf));
            tr.Position = CJumpCurve.Rise(f.P0, f.Peak, t);
            if (t < 1f) return false;
            f.Gliding = true;
            f.StartTime = EngineTime.Now;
            // Reaching the peak is not a landing, so a jump takes at least two steps even with a
            // duration of 0.
            return false;
        }
        float glide = f.Duration - rise;
        float a = glide > 0f ? CMath.Clamp01((EngineTime.Now - f.StartTime) / glide) : 1f;
        tr.Position = a >= 1f ? target : CJumpCurve.Glide(f.Peak, target, HeightCurvetureWhenAdd, a);
        return a >= 1f;
    }

    bool StepReach(ref Flight f)
    {
        float a = f.Duration > 0f ? (EngineTime.Now - f.StartTime) / f.Duration : 1f;
        if (a >= 1f) a = 1f;
        var tr = f.Item.Transform;
        var destination = FlightTarget(f);
        // Covers a share of the distance that is left, not of the whole way: from 10 away, a step
        // at 0.5 leaves 5, one at 0.75 leaves 1.25, and the step at 1 arrives.
        tr.Position += (destination - tr.Position) * CMath.Clamp01(a);
        return a >= 1f;
    }

    void Land(CStackabeObjectBase item, bool is_static, Vector3 static_target)
    {
        // Cleared first, so a cancel or a late tween callback for this item does nothing from here
        // on. The in-progress flag is cleared after the stack has been told, so the item still
        // counts as flying during that call.
        item.LoadingBy = null;
        OnStackingComplete(item);
        item.StackLoadingTweenInprogess = false;
        // Puts the item exactly on its slot, wherever its last step left it.
        if (is_static) item.Transform.LocalPosition = static_target;
    }

    internal void OnTweenLanded(CStackabeObjectBase item)
    {
        // An item already landed or cancelled has been taken off the count, so it must not lower
        // it again.
        if (item.LoadingBy != this) return;
        _tweenFlights--;
        Land(item, item.LoadIsStatic, item.LoadStaticTarget);
    }

    /// <summary>The item has landed on the stack.</summary>
    public void OnStackingComplete(CStackabeObjectBase item)
    {
        IsPreviousStackingComplete = true;
        ObjectStack?.OnLoadEnded(item);
        // From now on StackUpdateDynamic moves the item; until then it leaves it to its flight.
        item.IsReachedStackPositon = true;
    }

    /// <summary>Stops the flight of an item that left the stack before it landed.</summary>
    public void CancelFlight(CStackabeObjectBase item)
    {
        // Does nothing for an item that is not in the air or that another loader is flying.
        if (item.LoadingBy != this) return;
        item.LoadingBy = null;
        item.StackLoadingTweenInprogess = false;
        bool found = false;
        for (int i = 0; i < _flights.Count; i++)
        {
            if (_flights[i].Item != item) continue;
            _flights.RemoveAt(i);
            found = true;
            break;
        }
        // This loader is flying the item but has no Flight for it, so it is on a tween, which must
        // be stopped and taken off the count.
        if (!found)
        {
            _tweenFlights--;
            Tween.KillTweensOf(item.Transform);
        }
        if (_flights.Count == 0 && _tweenFlights <= 0) IsPreviousStackingComplete = true;
    }

    void LandAll()
    {
        while (_flights.Count > 0)
        {
            var f = _flights[^1];
            _flights.RemoveAt(_flights.Count - 1);
            f.Item.Transform.Position = FlightTarget(f);
            Land(f.Item, f.Static, f.StaticTarget);
        }
        if (_tweenFlights <= 0 || ObjectStack == null) return;
        // Tweens have no list of their own here, so their items are found in the stack by
        // LoadingBy.
        var items = ObjectStack.GetObjects();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.LoadingBy != this) continue;
            Tween.KillTweensOf(item.Transform);
            _tweenFlights--;
            Land(item, item.LoadIsStatic, item.LoadStaticTarget);
        }
        // Items that are no longer in the stack's list were not found above, so the count is
        // cleared outright.
        _tweenFlights = 0;
    }

    // ---- keeping the pile ----

    public virtual void StackUpdateDynamic()
    {
        var stack = ObjectStack;
        if (stack == null || stack.GetObjectCount() == 0) return;
        var items = stack.GetObjects();
        var baseItem = items[0];
        if (!baseItem.Enabled) Log.Error("Stack Origin not enabled " + baseItem.Name);
        if (baseItem.IsReachedStackPositon) baseItem.Transform.Position = StartTransform.Position;
        // The share of the gap closed in this step: a follow rate of 10 and a delta of 0.02 give
        // 0.2 for the turn and 0.196 for the move. The cap at 1 stops a long frame from
        // overshooting.
        float t = MathF.Min(1f, DeltaTimeSec * stack.FollowRatePerSec);
        float a = CMath.Clamp01(0.98f * t);
        // Goes from the bottom up, so each item chases the new position of the one below it. The
        // lags add up towards the top, which makes the tower sway.
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.IsReachedStackPositon) continue;
            var below = items[i - 1].Transform;
            var target = below.Position + Vector3.Transform(stack.StackDirection, below.Rotation) * Extent(items[i - 1]);
            var tr = item.Transform;
            // An item exactly in place takes the rotation below it at once, with no slerp.
            if (tr.Position == target)
            {
                tr.SetPositionAndRotation(target, below.Rotation);
                continue;
            }
            tr.Rotation = Quaternion.Slerp(tr.Rotation, below.Rotation, t);
            tr.Position += (target - tr.Position) * a;
        }
    }

    public virtual void StackUpdateStatic()
    {
        // Landed items are children of the start transform and move with it, so nothing has to be
        // chased here; the R key in developer mode lays the pile out again.
        if (EngineRuntime.IsDeveloperMode && EngineRuntime.Current.Input.IsKeyPressed(Key.R)) RebaseStatic();
    }

    public void Rebase()
    {
        if (StackPlacementMode == EStackPlacementMode.Static) RebaseStatic();
        else RebaseDynamic();
    }

    void RebaseDynamic()
    {
        var stack = ObjectStack;
        if (stack == null || stack.GetObjectCount() == 0) return;
        var item = stack.GetObjectAt(0);
        item.Transform.SetParent(Transform, true);
        StackBaseObject = item;
        // Moving the base is enough: the landed items above follow it in the next updates.
        item.Transform.Position = StartTransform.Position;
    }

    void RebaseStatic()
    {
        var stack = ObjectStack;
        if (stack == null || stack.GetObjectCount() == 0) return;
        var items = stack.GetObjects();
        StackBaseObject = items[0];
        // Has to be 0 before the loop, because StaticTarget adds each item's extent again and the
        // pile would otherwise start at its old height.
        StaticHeightFromOrigin = 0f;
        var start = StartTransform;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // An item still flying to its slot is re-aimed at its new one and lands there.
            if (item.LoadingBy == this) CancelFlight(item);
            item.Transform.SetParent(start, false);
            item.Transform.LocalPosition = Vector3.Zero;
            var target = StaticTarget(item, i);
            item.StackLoadingTweenInprogess = true;
            item.Transform.LocalRotation = Quaternion.Identity;
            item.Transform.LocalPosition = target;
            item.StackLoadingTweenInprogess = false;
            // An item caught in flight has not been reported to the stack yet, as CancelFlight
            // does not do that; items that had already landed are not reported twice.
            if (!item.IsReachedStackPositon) OnStackingComplete(item);
        }
    }

    // ---- access ----

    public bool CanAdd(CStackabeObjectBase item) => StackingMode == EStackProcessMode.AsyncTimeIntervalBased || IsPreviousStackingComplete;
    public bool GetIsPreviousStackingComplete() => IsPreviousStackingComplete;
    public CStackabeObjectBase? GetStackBaseObject() => StackBaseObject;
    public EStackProcessMode GetStackingMode() => StackingMode;
    public void SetStackingMode(EStackProcessMode mode) => StackingMode = mode;
    public float GetStackLoadDurationSec() => StackLoadDurationSec;
    /// <summary>
    /// Each flight or tween takes its duration when it starts, so a change affects later adds and
    /// not items already in the air.
    /// </summary>
    public void SetStackLoadDurationSec(float seconds) => StackLoadDurationSec = seconds;
    public bool GetIsStaticPlacement() => StackPlacementMode == EStackPlacementMode.Static;
}
