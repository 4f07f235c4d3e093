using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;

namespace Idleworks.Framework.World;

/// <summary>
/// A conveyor belt along a spline. Its host decides when it may take an item and hands items over one at a time; the
/// belt takes a new one only after separation / speed seconds, carries every item at its speed to a stop point near
/// <see cref="EndPoint"/> and gives it back to the host there. It can be paused and resumed, scrolls its track while
/// it carries, and reports its items passing through its trigger zones. While an item rides it cannot be stacked.
/// </summary>
public class CSplineObjectCarrier : CJobBase
{
    public enum EEndPointMode
    {
        OffsetWithObjectSeperation = 0,
        NoSeparation = 1,
    }

    public enum ESplineState
    {
        Active = 0,
        Paused = 1,
    }

    public Spline? mPathSpline;
    public Transform? EndPoint;
    public float ObjectSeparationMeter = 2f;
    public float ObjectSpeedMeterPerSec = 5f;
    public EEndPointMode EndPointMode = EEndPointMode.OffsetWithObjectSeperation;
    [NonSerialized] public ISplineObjectCarrierHostIF? SplinceObjetCarrierHostIF;
    [NonSerialized] public float LastObjectFetchTimeSec;
    [NonSerialized] public int QueuedObjectCount;
    public bool AddCarrierFromBeginging = true;
    [NonSerialized] public List<CSplineObjectCarrierEntry> Queue = new();
    [NonSerialized] public List<CSplineObjectCarrierEntry> CompleteQueue = new();
    public const int MaxCompleteEntries = 64;
    [NonSerialized] public float InitialObjectSpeedMeterPerSec;
    [NonSerialized] public float InitialObjectSeparationMeter;
    [NonSerialized] public ESplineState CarrierState = ESplineState.Active;
    [NonSerialized] public SplineTriggerDelegate? SplineTriggerCallback;
    public CMachineTrackAnimator? TrackAnimator;

    protected override void OnCreated()
    {
        base.OnCreated();
        InitialObjectSpeedMeterPerSec = ObjectSpeedMeterPerSec;
        InitialObjectSeparationMeter = ObjectSeparationMeter;
    }

    public override void OnUpdate()
    {
        if (SplinceObjetCarrierHostIF == null) return;
        base.OnUpdate();
        if (CarrierState == ESplineState.Paused) return;
        TakeInput();
        MoveQueue();
    }

    void TakeInput()
    {
        var host = SplinceObjetCarrierHostIF!;
        if (!host.CanCarrierRun(this)) return;
        float now = CTime.GetInstance().GetTime();
        if (!(now - LastObjectFetchTimeSec > ObjectSeparationMeter / ObjectSpeedMeterPerSec)) return;
        var obj = host.GetObjectFromHostToCarrier(this);
        if (obj == null) return;
        var item = obj.GetComponent<CStackabeObjectBase>();
        if (item != null) item.IsObjectReadyForStacking = false;
        Enqueue(obj);
        LastObjectFetchTimeSec = now;
    }

    void Enqueue(SceneObject obj)
    {
        if (!AddCarrierFromBeginging || mPathSpline == null)
        {
            Register(obj);
            return;
        }
        var start = mPathSpline.PositionAtDistance(0f);
        // The entry carries the item and its start to the callback until the item joins the belt.
        var entry = TakeEntry();
        entry.Obj = obj;
        entry.TargetStatPositionOnSpline = start;
        Tween.Move(obj.Transform, start, 0.1f).OnComplete(_atStart ??= AtStart, entry);
    }

    Action<object>? _atStart;

    void AtStart(object state)
    {
        var entry = (CSplineObjectCarrierEntry)state;
        var obj = entry.Obj!;
        obj.Transform.Position = entry.TargetStatPositionOnSpline;
        Register(obj, entry);
    }

    // Finished entries that dropped out of the kept list are used again, so a running belt makes none.
    readonly Stack<CSplineObjectCarrierEntry> _spareEntries = new();

    CSplineObjectCarrierEntry TakeEntry() => _spareEntries.TryPop(out var entry) ? entry : new CSplineObjectCarrierEntry();

    // In the offset mode each item stops one separation behind the items still on the belt. Counting every item ever
    // registered (as the count's name suggests) would push the stop points back past the belt's start after a few items.
    void Register(SceneObject obj, CSplineObjectCarrierEntry? entry = null)
    {
        if (mPathSpline == null)
        {
            Log.Error("Belt " + Name + " has no spline; the item it took stays where it is");
            return;
        }
        float offset = EndPointMode == EEndPointMode.NoSeparation ? 0f : ObjectSeparationMeter * Queue.Count;
        entry ??= TakeEntry();
        var end = EndPoint != null ? EndPoint.Position : mPathSpline.PositionAtDistance(mPathSpline.Length);
        entry.Init(obj, mPathSpline, end, offset, ObjectSpeedMeterPerSec, ObjectSeparationMeter);
        QueuedObjectCount++;
        Queue.Add(entry);
    }

    void MoveQueue()
    {
        if (Queue.Count > 0) TrackAnimator?.PlayTrackAnimation();
        float delta = EngineTime.Delta;
        for (int i = 0; i < Queue.Count; i++)
        {
            var entry = Queue[i];
            entry.Step(delta);
            if (!entry.GetIsFinished()) continue;
            // Only the latest finished entries are kept: a belt runs for the life of a factory that never closes, and
            // a list of every item it ever carried would grow without end.
            if (CompleteQueue.Count >= MaxCompleteEntries)
            {
                _spareEntries.Push(CompleteQueue[0]);
                CompleteQueue.RemoveAt(0);
            }
            CompleteQueue.Add(entry);
            Queue.RemoveAt(i--);
            SplinceObjetCarrierHostIF!.OnObjectCarried(this, entry.Obj!);
        }
    }

    public void SetSplinceObjetCarrierHostIF(ISplineObjectCarrierHostIF? host_if) => SplinceObjetCarrierHostIF = host_if;
    public void PauseMotion() => CarrierState = ESplineState.Paused;
    public void ResumeMotion() => CarrierState = ESplineState.Active;
    public bool HasElement() => Queue.Count > 0;
    public void AddSplineTrigger(SplineTriggerDelegate callback) => SplineTriggerCallback += callback;
    public void RemoveSplineTrigger(SplineTriggerDelegate callback) => SplineTriggerCallback -= callback;

    public void OnSplineTriggerEntered(CSplineCarrierTrigger trigger, CStackabeObjectBase stackable)
    {
        for (int i = 0; i < Queue.Count; i++)
        {
            if (Queue[i].Obj != stackable.Owner) continue;
            SplineTriggerCallback?.Invoke(trigger, stackable);
            return;
        }
    }

    public float GetInitialObjectSpeedMeterPerSec() => InitialObjectSpeedMeterPerSec;
    public float GetInitialObjectSeparationMeter() => InitialObjectSeparationMeter;
    public List<CSplineObjectCarrierEntry> GetCompleteQueue() => CompleteQueue;

    public float GetDistanceToSpline(SceneObject obj) =>
        mPathSpline == null ? 0f : Vector3.Distance(obj.Transform.Position, mPathSpline.NearestPoint(obj.Transform.Position));
}
