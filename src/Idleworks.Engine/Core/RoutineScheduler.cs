/*
 * Runs iterator bodies and delayed calls as routines, all held in one list that is walked once per
 * frame. Starting or restarting a body goes straight into Advance, which runs it to its next yield
 * and stores what it waits for in the routine's own fields. Step later reads those fields through
 * Ready and either makes the delayed call or advances the body again. Stopping only sets a done
 * flag, so a finished entry stays in the list until the sweep that opens the next Step.
 */
using System.Collections;

namespace Idleworks.Engine.Core;

/// <summary>Steps every routine once a frame; finished routines are dropped at the start of the next step.</summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> _routines = new(64);

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = Make(owner);
        r._stack.Push(body);
        // The first stretch runs at once, as callers expect state set before the first yield to be visible.
        Advance(r);
        if (!r._done) List(r);
        return r;
    }

    /// <summary>Runs a finished routine of <paramref name="owner"/> again on a new body, keeping its handle.</summary>
    internal Routine Restart(Routine r, Component owner, IEnumerator body)
    {
        // Every wait field is cleared, since a leftover condition or awaited routine from the
        // earlier run would hold back the new body.
        r._stack.Clear();
        r._owner = owner;
        r._ownerGeneration = owner._generation;
        r._delayed = null;
        r._until = null;
        r._waitFor = null;
        r._wakeAt = 0f;
        r._minFrame = 0;
        r._wakeUnscaled = false;
        r._done = false;
        r._stack.Push(body);
        Advance(r);
        if (!r._done) List(r);
        return r;
    }

    // A stopped routine stays in the list until the next step; one restarted before then must not be listed twice.
    void List(Routine r)
    {
        if (r._listed) return;
        r._listed = true;
        _routines.Add(r);
    }

    internal Routine Delay(Component owner, Action action, float seconds, bool unscaled)
    {
        var r = Make(owner);
        r._delayed = action;
        r._wakeUnscaled = unscaled;
        // A negative delay counts as zero, and the frame minimum below still puts the call in a
        // later frame.
        r._wakeAt = (unscaled ? EngineTime.UnscaledNow : EngineTime.Now) + MathF.Max(0f, seconds);
        r._minFrame = EngineTime.FrameCount + 1;
        List(r);
        return r;
    }

    static Routine Make(Component owner) => new() { _owner = owner, _ownerGeneration = owner._generation };

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r._owner == owner) r._done = true;
    }

    internal void Clear()
    {
        foreach (var r in _routines)
        {
            r._done = true;
            // Without this, a handle restarted after the clear would be taken as listed and never
            // stepped.
            r._listed = false;
        }
        _routines.Clear();
    }

    internal void Step()
    {
        _routines.RemoveAll(static r =>
        {
            if (!r._done) return false;
            r._listed = false;
            return true;
        });
        // The count is taken up front, so routines added during this pass wait for the next step.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r._done) continue;
            // A disabled or inactive owner ends the routine for good; it does not pause it.
            if (!r.OwnerAlive) { r._done = true; continue; }
            if (!Ready(r)) continue;
            if (r._delayed != null)
            {
                // Marked done before the call, so an action that throws is not tried again.
                r._done = true;
                try { r._delayed(); }
                catch (Exception ex) { Log.Exception(ex, "delayed call on " + r._owner); }
                continue;
            }
            Advance(r);
        }
    }

    static bool Ready(Routine r)
    {
        // Whatever it waits for, a routine never resumes in the frame it yielded.
        if (EngineTime.FrameCount < r._minFrame) return false;
        if (r._waitFor != null)
        {
            // A stopped routine releases its waiter too. One that ends earlier in the list frees
            // the waiter within the same step, one later in the list only in the next.
            if (!r._waitFor._done) return false;
            r._waitFor = null;
        }
        if (r._until != null)
        {
            bool ok;
            try { ok = r._until(); }
            catch (Exception ex) { Log.Exception(ex, "routine wait condition on " + r._owner); r._done = true; return false; }
            if (!ok) return false;
            r._until = null;
        }
        float now = r._wakeUnscaled ? EngineTime.UnscaledNow : EngineTime.Now;
        return now >= r._wakeAt;
    }

    void Advance(Routine r)
    {
        while (!r._done)
        {
            if (r._stack.Count == 0) { r._done = true; return; }
            var top = r._stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex, "routine on " + r._owner);
                r._done = true;
                return;
            }
            // The body may have stopped itself while running; what it yielded is then ignored.
            if (r._done) return;
            if (!moved)
            {
                // The enclosing body resumes at once, without losing a frame.
                r._stack.Pop();
                continue;
            }
            r._minFrame = EngineTime.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                    r._wakeAt = 0f;
                    return;
                case WaitSeconds ws:
                    r._wakeUnscaled = ws.Unscaled;
                    // Yielding 0.5 seconds at time 2.0 gives 2.5, and the first step at or past
                    // that resumes the body.
                    r._wakeAt = (ws.Unscaled ? EngineTime.UnscaledNow : EngineTime.Now) + ws.Duration;
                    return;
                case WaitUntil wu:
                    r._wakeAt = 0f;
                    r._until = wu.Condition;
                    // A condition already true resumes next frame, never in the same step.
                    return;
                case Routine other:
                    r._wakeAt = 0f;
                    r._waitFor = other;
                    return;
                case IEnumerator nested:
                    r._stack.Push(nested);
                    continue;
                default:
                    r._wakeAt = 0f;
                    return;
            }
        }
    }
}
