using System.Collections;
using System.Globalization;
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;

namespace Idleworks.Framework.World;

/// <summary>
/// A line of customers along a spline, in rows and optionally columns, filled once with clones of its templates. When
/// a customer leaves, the line closes up and the leaver walks the exit spline, and may come back to the end of the
/// line. The queue moves customers with tweens of their transforms, never with their navigation agents; it saves
/// nothing.
/// </summary>
public class CQueueEntityProcessor : CEntityProcessorBase
{
    public int CrowdCount;
    public int MaxColumnCount = 1;
    public float QueueSpeedMeterPerSec = 5f;
    public float SeperationBetweenCrowdEntriesAlongRow = 1f;
    public float SeperationBetweenCrowdEntriesAlongColumn = 1f;
    public CGenericSceneObjectContainer? CrowdEntryContainer;
    public Spline? QueueLine;
    public Spline? ExitQueueLine;
    public float WaitAtQueueAfterPurchaseSec = 1f;
    [NonSerialized] public List<CQueuableEntry> CurrentQ = new();
    [NonSerialized] public QueueUpdateDelegate? QueueUpdateCallback;
    [NonSerialized] public bool QueueFilled;
    [NonSerialized] public bool IsQueueAssigned;

    public override void InitOnce()
    {
        base.InitOnce();
        Tween.Delay(0.2f, FillQ, unscaled: true).BindTo(this);
    }

    public void SetQueueUpdateDelegate(QueueUpdateDelegate del)
    {
        QueueUpdateCallback = del;
        if (!QueueFilled || IsQueueAssigned) return;
        del(CurrentQ);
        IsQueueAssigned = true;
    }

    public int GetQCount() => CurrentQ.Count;

    public void FillQ()
    {
        while (CurrentQ.Count < CrowdCount)
            if (!CreateQueqableEnrty()) break;
        for (int i = 0; i < CurrentQ.Count && i < CrowdCount; i++) MoveEntry(0f, CurrentQ[i], null);
        if (QueueUpdateCallback != null)
        {
            QueueUpdateCallback(CurrentQ);
            IsQueueAssigned = true;
        }
        QueueFilled = true;
    }

    bool CreateQueqableEnrty()
    {
        var template = CrowdEntryContainer?.GetRandomObject(0);
        var clone = CEngineUtil.Clone(template, CObjectPoolingSystem.Instance, true);
        var queuable = clone?.GetComponent<IQueuable>();
        if (queuable == null)
        {
            Log.Error("level data: queue " + Name + " has no customer template that stands in a queue");
            if (clone != null) CEngineUtil.DestroyRepoolable(clone);
            return false;
        }
        clone!.Name = "bot" + CurrentQ.Count.ToString(CultureInfo.InvariantCulture);
        queuable.SetIsInQ(true);
        var pos = ComputeQPosition(queuable, CurrentQ.Count);
        queuable.SetPosition(pos);
        var entry = new CQueuableEntry(queuable);
        entry.SetDestination(pos);
        CurrentQ.Add(entry);
        return true;
    }

    /// <summary>The slot of index <paramref name="ind"/>; the customer, when given, is turned to face the head.</summary>
    public Vector3 ComputeQPosition(IQueuable? queuable, int ind)
    {
        int row, column;
        if (MaxColumnCount <= 0)
        {
            row = 0;
            column = ind;
        }
        else
        {
            row = ind / MaxColumnCount;
            column = ind % MaxColumnCount;
        }
        var pos = GetQueuePosition(row, column, out var look);
        queuable?.SetDirection(look);
        return pos;
    }

    /// <summary>Columns alternate around the line: 0, left 1, right 1, left 2, right 2 ...</summary>
    public Vector3 GetQueuePosition(int row_pos, int col_pos, out Vector3 look_dir)
    {
        look_dir = Vector3.UnitZ;
        if (QueueLine == null || !QueueLine.IsInitialized) return Transform.Position;
        var basePoint = QueueLine.PositionAtDistanceFast(SeperationBetweenCrowdEntriesAlongRow * row_pos);
        CSplineHelper.GetVecsFast(QueueLine, basePoint, out var vecs);
        look_dir = -vecs.Tangent;
        int k = col_pos == 0 ? 0 : col_pos % 2 == 1 ? -((col_pos + 1) / 2) : col_pos / 2;
        return basePoint + vecs.Right * (k * SeperationBetweenCrowdEntriesAlongColumn);
    }

    // Lines move up at every sale: the closures below are kept out of the common path, which makes none.
    void MoveEntry(float delay, CQueuableEntry entry, Action? on_complete_action)
    {
        if (delay > 0f)
        {
            DelayMove(delay, entry, on_complete_action);
            return;
        }
        StartMove(entry, on_complete_action);
    }

    void DelayMove(float delay, CQueuableEntry entry, Action? on_complete_action) =>
        Tween.Delay(delay, () => StartMove(entry, on_complete_action), unscaled: true).BindTo(this);

    void StartMove(CQueuableEntry entry, Action? on_complete_action)
    {
        var q = entry.Queuable;
        float duration = Vector3.Distance(q.GetPosition(), entry.Destination) / QueueSpeedMeterPerSec;
        var tween = Tween.Move(q.GetTransform(), entry.Destination, duration).OnUpdate(entry.OnMovingCall());
        if (on_complete_action != null) CompleteMove(tween, q, on_complete_action);
    }

    static void CompleteMove(TweenHandle tween, IQueuable q, Action on_complete_action) =>
        tween.OnComplete(() =>
        {
            on_complete_action();
            q.Idle();
        });

    public CQueuableEntry? FindQEntry(IQueuable queuable)
    {
        foreach (var e in CurrentQ)
            if (ReferenceEquals(e.Queuable, queuable)) return e;
        return null;
    }

    /// <summary>Starts the removal of the head of the line and returns its entry; null when the line is empty.</summary>
    public CQueuableEntry? RemoveFromQueueBegining(bool auto_retrun_q)
    {
        // A head already leaving (its removal waits) is not the head any more: the next one is.
        foreach (var entry in CurrentQ)
        {
            if (!entry.Queuable.GetIsInQ()) continue;
            RemoveFromQueue(entry.Queuable, auto_retrun_q);
            return entry;
        }
        return null;
    }

    /// <summary>Starts the removal of the customer's entry; with auto return it rejoins the end after its exit walk.</summary>
    public void RemoveFromQueue(IQueuable quable, bool auto_return_queue)
    {
        bool wasInLine = quable.GetIsInQ();
        quable.SetIsInQ(false);
        var entry = FindQEntry(quable);
        if (entry == null || !wasInLine) return;
        if (WaitAtQueueAfterPurchaseSec > 0f)
        {
            entry.ReturnsAfterExit = auto_return_queue;
            Tween.Delay(WaitAtQueueAfterPurchaseSec, _processWaitedRemoval ??= ProcessWaitedRemoval, entry, unscaled: true).BindTo(this);
        }
        else ProcessQRemoval(auto_return_queue, entry);
    }

    Action<object>? _processWaitedRemoval;

    void ProcessWaitedRemoval(object entry_arg)
    {
        var entry = (CQueuableEntry)entry_arg;
        ProcessQRemoval(entry.ReturnsAfterExit, entry);
    }

    void ProcessQRemoval(bool auto_return_queue, CQueuableEntry entry)
    {
        if (!CurrentQ.Remove(entry)) return;
        MoveQ();
        QueueUpdateCallback?.Invoke(CurrentQ);
        entry.ExitRoutine = RestartRoutine(entry.ExitRoutine, ExitQueueCO(entry, auto_return_queue));
    }

    /// <summary>
    /// The exit walk. Each customer walks out after every purchase: its walk (and the routine running it) is used
    /// again, unless the last walk still runs.
    /// </summary>
    IEnumerator ExitQueueCO(CQueuableEntry entry, bool auto_return_q)
    {
        if (entry.ExitWalk == null || entry.ExitRoutine is { IsDone: false }) entry.ExitWalk = new ExitWalk(this);
        entry.ExitWalk.Begin(entry, auto_return_q);
        return entry.ExitWalk;
    }

    void MoveQ()
    {
        for (int i = 0; i < CurrentQ.Count; i++)
        {
            var e = CurrentQ[i];
            e.SetDestination(ComputeQPosition(e.Queuable, i));
            MoveEntry(0f, e, null);
        }
    }

    /// <summary>A customer's walk along the exit line, one step a frame, then back to the end of the line when asked.</summary>
    internal sealed class ExitWalk(CQueueEntityProcessor queue) : IEnumerator
    {
        CQueuableEntry _entry = null!;
        bool _autoReturn, _started;
        float _distance, _end;

        public void Begin(CQueuableEntry entry, bool auto_return_q)
        {
            _entry = entry;
            _autoReturn = auto_return_q;
            _started = false;
            _distance = 0f;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            var q = _entry.Queuable;
            var line = queue.ExitQueueLine;
            if (!_started)
            {
                _started = true;
                q.OnMoving();
                if (line == null || !line.IsInitialized)
                {
                    Finish(q);
                    return false;
                }
                _end = line.Length - 1f;
            }
            if (line != null && _distance < _end)
            {
                var position = line.PositionAtDistanceFast(_distance);
                q.SetPosition(position);
                CSplineHelper.GetVecsFast(line, position, out var vecs);
                q.SetDirection(vecs.Tangent);
                _distance = Math.Min(_end, _distance + EngineTime.Delta * queue.QueueSpeedMeterPerSec);
                q.OnMoving();
                return true;
            }
            Finish(q);
            return false;
        }

        void Finish(IQueuable q)
        {
            q.Idle();
            if (_autoReturn) queue.ReturnToQueue(_entry);
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Puts the entry back at the end of the line, placed in its slot at once.</summary>
    public void ReturnToQueue(CQueuableEntry entry)
    {
        var q = entry.Queuable;
        q.SetIsInQ(true);
        var pos = ComputeQPosition(q, CurrentQ.Count);
        q.SetPosition(pos);
        entry.SetDestination(pos);
        MoveEntry(0f, entry, null);
        CurrentQ.Add(entry);
        q.OnReturnToQueue();
    }
}
