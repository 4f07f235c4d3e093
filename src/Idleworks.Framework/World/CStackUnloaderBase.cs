using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// Takes items off the top of its stack while the stack stands on a receiver's marker, at a steady rate (or each after
/// the previous one arrived), flies each to the point the receiver names and hands it over when it lands. Items of
/// types the receiver refuses stay; the unloader takes the acceptable ones from under them. One transition of its drop
/// state machine per step; a stop is honoured between picks, so an item already picked still reaches its receiver.
/// </summary>
public class CStackUnloaderBase : CJobBase
{
    public enum EStackDropState
    {
        Idle = 0,
        Pick = 1,
        StartMove = 2,
        Move = 3,
        InputRateWait = 4,
        DecisionMaking = 5,
        Complete = 6,
        Stoped = 7,
    }

    public float DropRatePerSec = 5f;
    public EDropMode DropMode = EDropMode.FixedSpeed;
    public float MoveSpeed = 3f;
    public float DropDurationSec = 0.2f;
    public bool AlignWithMarkerForwardRotation;
    public float MarkerForwardRotationOffsetDegree;
    public EStackProcessMode StackingMode = EStackProcessMode.AsyncTimeIntervalBased;
    [NonSerialized] public CObjectStackBase? ObjectStack;
    // Room for a whole tower coming down at once, made with the unloader rather than in play.
    [NonSerialized] public List<CStackabeObjectBase> CurrentObjects = new(32);
    [NonSerialized] public IStackObjectUnloadImplementor? StackObjectDropImplementor;
    [NonSerialized] public CMarkerBase? Marker;
    [NonSerialized] public bool StopRequsted;
    [NonSerialized] public bool StartRequested;
    [NonSerialized] public float StartTimeRef;
    [NonSerialized] public bool CurrentObjectUnloaded = true;
    [NonSerialized] public EStackDropState StackDropState = EStackDropState.Idle;

    public float GetDropDurationSec() => DropDurationSec;
    public void SetDropDurationSec(float seconds) => DropDurationSec = seconds;

    public void StartUnload(CObjectStackBase object_stack, IStackObjectUnloadImplementor implementor, CMarkerBase? marker)
    {
        if (object_stack.GetIsStackEmpty() || StartRequested) return;
        ObjectStack = object_stack;
        StackObjectDropImplementor = implementor;
        Marker = marker;
        StopRequsted = false;
        StartRequested = true;
        if (Log.Writes(LogLevel.Info)) Log.Info("Unloadx startunload " + EngineTime.FrameCount);
    }

    public void StopUnload()
    {
        if (StopRequsted) return;
        StopRequsted = true;
        StartRequested = false;
        if (Log.Writes(LogLevel.Info)) Log.Info("Unloadx stopunload " + EngineTime.FrameCount);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        switch (StackDropState)
        {
            case EStackDropState.Idle:
                if (!StartRequested) break;
                StartRequested = false;
                StackDropState = EStackDropState.Pick;
                break;
            case EStackDropState.Pick:
                bool took = PickItems();
                StackDropState = took || (ObjectStack != null && !ObjectStack.GetIsStackEmpty())
                    ? EStackDropState.StartMove
                    : EStackDropState.Complete;
                break;
            case EStackDropState.StartMove:
                StartMove();
                StartTimeRef = CTime.GetInstance().GetTime();
                StackDropState = StackingMode == EStackProcessMode.SyncWaitPrevItemComplete
                    ? EStackDropState.DecisionMaking
                    : EStackDropState.InputRateWait;
                break;
            case EStackDropState.InputRateWait:
                if (CTime.GetInstance().GetTime() - StartTimeRef > 1f / DropRatePerSec) StackDropState = EStackDropState.DecisionMaking;
                break;
            case EStackDropState.DecisionMaking:
                Decide();
                break;
            case EStackDropState.Complete:
                StackDropState = EStackDropState.Idle;
                break;
            case EStackDropState.Stoped:
                StopRequsted = false;
                StackDropState = EStackDropState.Idle;
                break;
        }
    }

    void Decide()
    {
        if (StopRequsted)
        {
            StopRequsted = false;
            StackDropState = EStackDropState.Stoped;
            return;
        }
        if (StackObjectDropImplementor == null || !StackObjectDropImplementor.HasRoomForNewObject()) return;
        if (ObjectStack == null || ObjectStack.GetIsStackEmpty())
        {
            StackDropState = EStackDropState.Complete;
            return;
        }
        if (StackingMode == EStackProcessMode.AsyncTimeIntervalBased || CurrentObjectUnloaded) StackDropState = EStackDropState.Pick;
    }

    /// <summary>Items taken per pick: the drop rate per frame at 60 frames a second, rounded half to even, at least 1.</summary>
    public int GetBatchSize() => Math.Max(1, (int)MathF.Round(DropRatePerSec / 60f, MidpointRounding.ToEven));

    bool PickItems()
    {
        var stack = ObjectStack;
        var receiver = StackObjectDropImplementor;
        if (stack == null || receiver == null) return false;
        int n = GetBatchSize();
        int taken = 0;
        int position = stack.GetObjectCount() - 1;
        while (position >= 0 && taken < n)
        {
            var candidate = stack.GetObjectAt(position);
            // An item still flying onto the stack blocks every item below it.
            if (candidate.StackLoadingTweenInprogess) break;
            if (!receiver.CanProcessObject(candidate.GetStackObjectType(), Marker))
            {
                position--;
                continue;
            }
            CurrentObjects.Add(candidate);
            stack.RemoveAt(position);
            candidate.SetIsUnstacking();
            candidate.UnloadMarker = Marker;
            candidate.UnloadImplementor = receiver;
            candidate.UnloadingBy = this;
            candidate.Transform.SetParent(null, true);
            taken++;
            if (StackingMode == EStackProcessMode.SyncWaitPrevItemComplete) return true;
            // The item now at this position is the next one down.
            position = Math.Min(position, stack.GetObjectCount()) - 1;
        }
        return taken > 0;
    }

    void StartMove()
    {
        var stack = ObjectStack;
        for (int i = 0; i < CurrentObjects.Count; i++)
        {
            var item = CurrentObjects[i];
            // Recycled between its pick and its flight: nothing to fly.
            if (item.UnloadingBy != this || !item.Owner.ActiveInHierarchy) continue;
            CurrentObjectUnloaded = false;
            var receiver = item.UnloadImplementor!;
            var destination = receiver.GetObjectDestination(item, item.UnloadMarker);
            float duration = DropMode == EDropMode.FixedDuration
                ? DropDurationSec
                : Vector3.Distance(item.Transform.Position, destination) / MoveSpeed;
            var rotation = Quaternion.Identity;
            if (AlignWithMarkerForwardRotation && Marker != null)
            {
                var mt = Marker.Transform;
                rotation = Transform.LookRotation(mt.Forward, mt.Up) *
                    Quaternion.CreateFromAxisAngle(Vector3.UnitY, MarkerForwardRotationOffsetDegree * Transform.Deg2Rad);
            }
            item.UnloadDestination = destination;
            item.UnloadRotation = rotation;
            item.UnloadStack = stack;
            Tween.Rotate(item.Transform, rotation, 0.95f * duration);
            Tween.Move(item.Transform, destination, duration).OnComplete(item.UnloadArrived);
            stack?.OnUnloadStarted(item);
        }
        CurrentObjects.Clear();
    }

    // An item recycled while flying to its receiver never lands; a waiting unloader must not wait for it for ever.
    internal void OnFlightCancelled(CStackabeObjectBase item)
    {
        if (item.UnloadingBy != this) return;
        item.UnloadingBy = null;
        item.UnloadStack = null;
        CurrentObjects.Remove(item);
        CurrentObjectUnloaded = true;
    }

    // The item has landed: the receiver takes it over, and it rests exactly on its point.
    internal void OnItemArrived(CStackabeObjectBase item)
    {
        if (item.UnloadingBy != this) return;
        item.UnloadingBy = null;
        var stack = item.UnloadStack;
        item.UnloadStack = null;
        item.UnloadImplementor?.OnObjectUnloadedFromStack(item);
        CurrentObjectUnloaded = true;
        item.Transform.SetPositionAndRotation(item.UnloadDestination, item.UnloadRotation);
        stack?.OnUnloadEnded(item);
        item.OnUnstackingEnd();
    }
}
