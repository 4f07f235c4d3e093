/*
 * Tests the tween engine by stepping a headless host and comparing positions, captured values and
 * callback counts after set numbers of frames. The constructor gives the host quarter-second
 * frames, so four steps play one second; a few tests choose finer frames. Tweens are started
 * through static calls on Tween and advance as the host steps, or jump when a handle is completed.
 * The returned handles then show whether a tween still lives. Log errors are captured, so that
 * tests can demand silence or a known number of failures.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.Tweens;

public sealed class TweenTests : IDisposable
{
    // Quarter-second frames keep every expected time exact in binary floating point.
    const float Frame = 0.25f;
    readonly HeadlessHost _host = HeadlessHost.Create();
    readonly LogCapture _log = new();
    IReadOnlyList<string> _errors => _log.Errors;

    public TweenTests() => _host.FrameDelta = Frame;

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    static void Near(float expected, float actual, float tol = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    // ---- timing ----

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    public void TweenRunsOnItsClockAndScaleZeroFreezesOnlyScaledOnes(bool unscaled, float timeScale)
    {
        var o = new SceneObject("box");
        int completed = 0;
        var h = Tween.Move(o.Transform, new Vector3(4, 0, 0), 1f).WithEase(EaseType.Linear)
            .UseUnscaledTime(unscaled).OnComplete(() => completed++);
        EngineTime.Scale = timeScale;
        // Of the four cases, only the scaled tween at scale 0 stands still.
        bool runs = unscaled || timeScale > 0f;

        // Two frames are 0.5 of the 1 second, so a linear move to 4 stands at 2. The frozen tween
        // stays at 0 but remains active.
        _host.StepFrames(2);
        Near(runs ? 2f : 0f, o.Transform.Position.X);
        Assert.True(h.IsActive);

        _host.StepFrames(2);
        Near(runs ? 4f : 0f, o.Transform.Position.X);
        Assert.Equal(runs ? 1 : 0, completed);
        Assert.Equal(!runs, h.IsActive);

        _host.StepFrames(4);
        Assert.Equal(runs ? 1 : 0, completed);
    }

    [Fact]
    public void TweenStartedDuringAFrameFirstMovesInTheNextFrameAndReadsItsStartThen()
    {
        var o = new SceneObject("box");
        var starter = o.AddComponent<Starter>();
        starter.Start = () => Tween.MoveLocal(o.Transform, new Vector3(0, 0, 10), 1f).WithEase(EaseType.Linear).WithDelay(0.5f);
        _host.Step();
        // Moved after the tween was made but before its delay ends. From 2 the half-way point is 2
        // + 8 * 0.5 = 6; a start read at creation would give 5.
        o.Transform.LocalPosition = new Vector3(0, 0, 2);
        _host.StepFrames(2); // the delay runs out
        Near(new Vector3(0, 0, 2), o.Transform.LocalPosition);
        _host.StepFrames(2);
        Near(new Vector3(0, 0, 6), o.Transform.LocalPosition);
    }

    /// <summary>
    /// Runs its action inside a frame, then clears it so that it runs once. Other tests leave Start
    /// null and use the component as something to bind to or search by.
    /// </summary>
    sealed class Starter : Component
    {
        public Action? Start;
        protected internal override void OnFrame()
        {
            Start?.Invoke();
            Start = null;
        }
    }

    [Fact]
    public void DelayedCallFiresOnceAfterItsSecondsAndUnscaledIgnoresTheTimeScale()
    {
        int scaled = 0, unscaled = 0;
        Tween.Delay(0.5f, () => scaled++);
        Tween.Delay(0.5f, () => unscaled++, unscaled: true);
        EngineTime.Scale = 0f;
        _host.StepFrames(2);
        Assert.Equal((0, 1), (scaled, unscaled));
        // The frames at scale 0 added nothing, so one more frame brings the scaled call to 0.25 of
        // its 0.5 seconds and it must not have fired.
        EngineTime.Scale = 1f;
        _host.Step();
        Assert.Equal(0, scaled);
        _host.StepFrames(5);
        Assert.Equal((1, 1), (scaled, unscaled));
    }

    // ---- loops ----

    [Theory]
    [InlineData(LoopMode.Restart, new[] { 0.5f, 1f, 0.5f, 1f, 0.5f, 1f })]
    [InlineData(LoopMode.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f })]
    public void LoopsRepeatThenCompleteOnce(LoopMode mode, float[] expected)
    {
        float value = -1f;
        int completes = 0, updates = 0;
        var h = Tween.Value(0f, 1f, 0.5f, v => value = v).WithEase(EaseType.Linear).Repeat(3, mode)
            .OnUpdate(() => updates++).OnComplete(() => completes++);
        var seen = new List<float>();
        // A 0.5 second cycle takes two frames, so three cycles fill six. Restart shows 0.5 and 1
        // each time; Yoyo runs its second cycle back through 0.5 to 0 and ends on 1 after the
        // third.
        for (int i = 0; i < expected.Length; i++)
        {
            _host.Step();
            seen.Add(value);
        }
        Assert.Equal(expected, seen);
        Assert.Equal(1, completes);
        Assert.Equal(expected.Length, updates);
        Assert.False(h.IsActive);
    }

    [Fact]
    public void EndlessLoopNeverCompletesUntilCompletedAtTheEndOfItsCycle()
    {
        float value = 0f;
        int completes = 0;
        var h = Tween.Value(0f, 10f, 1f, v => value = v).WithEase(EaseType.Linear).Repeat(-1, LoopMode.Yoyo).OnComplete(() => completes++);
        // 24 seconds make 24 cycles, an even number, so the next cycle runs forward again.
        _host.StepFrames(96);
        Assert.True(h.IsActive);
        Assert.Equal(0, completes);
        _host.StepFrames(1); // 24.25 s: a forward cycle, a quarter in
        Near(2.5f, value);
        // Completing jumps to the end of the current cycle, here 10 as the cycle runs forward.
        h.Complete();
        Near(10f, value);
        Assert.Equal(1, completes);
        Assert.False(h.IsActive);
    }

    // ---- sequences ----

    [Fact]
    public void SequencePlacesTweensAfterEachOtherWithIntervalsCallsAndJoins()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var log = new List<string>();
        // Then appends at the end, With starts together with the entry before it, and Wait adds
        // empty time. The move and scale take 0 to 0.5, the wait lasts to 1, the call falls at 1
        // and the second move ends at 1.5.
        var seq = Tween.Sequence()
            .Then(Tween.MoveLocal(a.Transform, new Vector3(1, 0, 0), 0.5f).WithEase(EaseType.Linear).OnComplete(() => log.Add("a")))
            .With(Tween.Scale(a.Transform, 2f, 0.5f).WithEase(EaseType.Linear))
            .Wait(0.5f)
            .ThenCall(() => log.Add("call"))
            .Then(Tween.MoveLocal(b.Transform, new Vector3(0, 2, 0), 0.5f).WithEase(EaseType.Linear).OnComplete(() => log.Add("b")))
            .OnComplete(() => log.Add("seq"));
        Assert.Equal(1.5f, seq.Duration);

        _host.Step();
        Near(new Vector3(0.5f, 0, 0), a.Transform.LocalPosition);
        Near(new Vector3(1.5f), a.Transform.LocalScale);
        Near(Vector3.Zero, b.Transform.LocalPosition);
        _host.Step();
        Assert.Equal(new[] { "a" }, log);
        _host.StepFrames(2); // the interval
        Assert.Equal(new[] { "a", "call" }, log);
        Near(Vector3.Zero, b.Transform.LocalPosition);
        _host.Step();
        Near(new Vector3(0, 1, 0), b.Transform.LocalPosition);
        _host.Step();
        // The last entry's completion comes before the sequence's own, though both fall at 1.5
        // seconds.
        Assert.Equal(new[] { "a", "call", "b", "seq" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_sequence_built_again_among_other_tweens_grows_no_new_entry_list()
    {
        // An arrow's pulse is built anew at every enabling while other tweens come and go: each pooled instance that
        // had never been a sequence would grow its entry list the first time it was handed one.
        var arrow = new SceneObject("arrow");
        var others = new SceneObject[8];
        for (int i = 0; i < others.Length; i++) others[i] = new SceneObject("o" + i);
        // One enabling: eight plain tweens and a sequence of 1 + 1 + 3 = 5 seconds, stepped for a
        // single frame and then killed. No callbacks are passed, since a capturing lambda would
        // itself allocate and spoil the measurement.
        void Round()
        {
            foreach (var o in others) Tween.Scale(o.Transform, 2f, 0.5f);
            Tween.Sequence().Wait(1f).Then(Tween.PunchScale(arrow.Transform, new Vector3(1.1f), 1f, 5, 0.25f)).Wait(3f).Repeat(100000);
            _host.Step();
            Tween.KillAll();
            _host.Step();
        }
        // The first round fills the pools and may allocate, so measuring starts after it.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void RestartingSequenceReplaysEntriesFromTheirStartEveryCycle()
    {
        float v = -1f;
        int calls = 0;
        var seq = Tween.Sequence()
            .Then(Tween.Value(0f, 1f, 0.5f, x => v = x).WithEase(EaseType.Linear))
            .ThenCall(() => calls++)
            .Repeat(3);
        var seen = new List<float>();
        // Two frames per 0.5 second cycle. The call sits at the cycle's end, so three cycles make
        // three calls, and the value starts over from 0 each time.
        for (int i = 0; i < 6; i++)
        {
            _host.Step();
            seen.Add(v);
        }
        Assert.Equal(new[] { 0.5f, 1f, 0.5f, 1f, 0.5f, 1f }, seen);
        Assert.Equal(3, calls);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void KillingASequenceKillsItsEntriesAndCompletingItRunsThemToTheEnd()
    {
        var a = new SceneObject("a");
        int entryDone = 0;
        var seq = Tween.Sequence().Then(Tween.MoveLocal(a.Transform, new Vector3(2, 0, 0), 1f).OnComplete(() => entryDone++)).Wait(1f);
        _host.Step();
        // Just 0.25 seconds have run. Completing carries the entry to its target and fires its own
        // callback, without waiting for the rest of the sequence.
        seq.Complete();
        Near(new Vector3(2, 0, 0), a.Transform.LocalPosition);
        Assert.Equal(1, entryDone);
        Assert.False(Tween.IsTweening(a.Transform));

        var seq2 = Tween.Sequence().Then(Tween.MoveLocal(a.Transform, Vector3.Zero, 1f));
        _host.Step();
        seq2.Kill();
        Assert.False(Tween.IsTweening(a.Transform));
        // No ease was set, so the test compares with wherever the entry stopped instead of a
        // computed position.
        var stopped = a.Transform.LocalPosition;
        _host.StepFrames(4);
        Assert.Equal(stopped, a.Transform.LocalPosition);
    }

    // ---- kill and complete ----

    [Theory]
    [InlineData(false, 1f, 0)]
    [InlineData(true, 4f, 1)]
    public void KillStopsWhereItStandsOrCompletesWhenAsked(bool complete, float expectedX, int expectedCompletes)
    {
        var o = new SceneObject("box");
        int completes = 0;
        var h = Tween.Move(o.Transform, new Vector3(4, 0, 0), 1f).WithEase(EaseType.Linear).OnComplete(() => completes++);
        _host.Step();
        // A quarter of the way to 4 is 1, where a plain kill leaves the object; Kill(true) first
        // moves it to 4 and reports completion.
        h.Kill(complete);
        _host.StepFrames(8);
        Near(expectedX, o.Transform.Position.X);
        Assert.Equal(expectedCompletes, completes);
        Assert.False(h.IsActive);
    }

    // A completion that takes its state: called once with that state whichever way the tween ends, never after a kill
    // or once replaced, and never again by the pooled instance's next tween.
    [Theory]
    [InlineData("runs out", 1)]
    [InlineData("completed", 1)]
    [InlineData("in a sequence", 1)]
    [InlineData("killed", 0)]
    [InlineData("replaced", 0)]
    public void ACompletionWithStateGetsItsStateOnceWhenTheTweenEnds(string how, int expectedCalls)
    {
        var o = new SceneObject("box");
        var state = new object();
        var got = new List<object>();
        Action<object> done = s => got.Add(s);
        var h = Tween.Move(o.Transform, new Vector3(4, 0, 0), 1f).OnComplete(done, state);
        if (how == "in a sequence") Tween.Sequence().Then(h);
        // The overload without state takes the place of the first callback, so done must not run.
        if (how == "replaced") h.OnComplete(() => { });
        _host.Step();
        if (how == "completed") h.Complete();
        if (how == "killed") h.Kill();
        _host.StepFrames(8);
        // Checks number and identity at once: a plain object equals nothing but itself, and zero
        // expected calls means an empty list.
        Assert.Equal(Enumerable.Repeat(state, expectedCalls), got);
        // A new tween can take over the pooled instance. It ends within these four frames, so a
        // leftover callback would raise the count.
        Tween.Move(o.Transform, Vector3.Zero, 0.5f);
        _host.StepFrames(4);
        Assert.Equal(expectedCalls, got.Count);
    }

    [Fact]
    public void KillTweensOfFindsTweensByTransformObjectComponentOrKey()
    {
        var o = new SceneObject("box");
        var comp = o.AddComponent<Starter>();
        float v = 0f;
        var move = Tween.Move(o.Transform, Vector3.One, 1f);
        var bound = Tween.Value(0f, 1f, 1f, x => v = x).BindTo(comp);
        var keyed = Tween.Value(0f, 1f, 1f, x => v = x).WithTarget("fill");
        var other = Tween.Value(0f, 1f, 1f, x => v = x);

        // Searching by object finds the tween on its transform and the one bound to its component.
        // The string key and the tween without a target are not matched.
        Assert.Equal(2, Tween.KillTweensOf(o));
        Assert.False(move.IsActive);
        Assert.False(bound.IsActive);
        Assert.True(keyed.IsActive);
        Assert.Equal(1, Tween.KillTweensOf("fill"));
        Assert.True(other.IsActive);
        Assert.Equal(0, Tween.KillTweensOf(o));
    }

    [Fact]
    public void StaleHandleDoesNothingToTheTweenThatReusedItsInstance()
    {
        float a = 0f, b = 0f;
        var first = Tween.Value(0f, 1f, 0.25f, x => a = x);
        _host.Step();
        Assert.False(first.IsActive);
        // The first tween ended after its single frame, so its instance can serve this one. The
        // old handle's calls below must then miss it.
        var second = Tween.Value(0f, 1f, 1f, x => b = x).WithEase(EaseType.Linear);
        first.Kill();
        first.Complete();
        first.Pause();
        Assert.True(second.IsActive);
        _host.Step();
        Near(0.25f, b);
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void PauseHoldsTheTweenAndPlayResumesIt()
    {
        float v = 0f;
        var h = Tween.Value(0f, 1f, 1f, x => v = x).WithEase(EaseType.Linear);
        _host.Step();
        h.Pause();
        // Four frames pass while paused and count for nothing: 0.25 seconds before the pause plus
        // three frames after it make the full second.
        _host.StepFrames(4);
        Near(0.25f, v);
        Assert.True(h.IsActive);
        Assert.False(h.IsPlaying);
        h.Play();
        _host.StepFrames(3);
        Near(1f, v);
        Assert.False(h.IsActive);
    }

    [Fact]
    public void CompletionCallbackCanStartTheNextTweenOnTheSameObject()
    {
        var o = new SceneObject("box");
        TweenHandle next = default;
        Tween.Scale(o.Transform, 2f, 0.25f).OnComplete(() => next = Tween.Scale(o.Transform, 1f, 0.25f).WithEase(EaseType.Linear));
        _host.Step();
        // The second tween was started inside this step, yet the scale is still 2, as the new
        // tween first moves in the next frame.
        Near(new Vector3(2f), o.Transform.LocalScale);
        Assert.True(next.IsActive);
        _host.Step();
        Near(Vector3.One, o.Transform.LocalScale);
        Assert.False(next.IsActive);
    }

    // ---- targets going away ----

    public enum Gone { Destroyed, Deactivated, ParentDeactivated, ComponentDestroyed }

    [Theory]
    [InlineData(Gone.Destroyed)]
    [InlineData(Gone.Deactivated)]
    [InlineData(Gone.ParentDeactivated)]
    [InlineData(Gone.ComponentDestroyed)]
    public void TweenOnATargetThatGoesAwayStopsSilently(Gone how)
    {
        var parent = new SceneObject("pool");
        var o = new SceneObject("coin", parent.Transform);
        var comp = o.AddComponent<Starter>();
        int completes = 0, updates = 0;
        var move = Tween.Move(o.Transform, new Vector3(5, 0, 0), 1f).OnComplete(() => completes++);
        var value = Tween.Value(0f, 1f, 1f, _ => updates++).BindTo(comp).OnComplete(() => completes++);
        _host.Step();
        int updatesBefore = updates;

        switch (how)
        {
            case Gone.Destroyed: SceneObject.DestroyImmediate(o); break;
            case Gone.Deactivated: o.SetActive(false); break;
            case Gone.ParentDeactivated: parent.SetActive(false); break;
            // Destroying the component ends the tween bound to it. The move targets the transform,
            // which lives on, so it is killed by hand for the shared checks below.
            case Gone.ComponentDestroyed: Component.DestroyImmediate(comp); move.Kill(); break;
        }
        _host.StepFrames(8);
        Assert.False(move.IsActive);
        Assert.False(value.IsActive);
        Assert.Equal(0, completes);
        Assert.Equal(updatesBefore, updates);
        Assert.Empty(_errors);
    }

    [Fact]
    public void AValueCallbackThatThrowsEndsItsOwnTweenOnlyWithOneError()
    {
        var first = new SceneObject("first");
        var last = new SceneObject("last");
        Tween.Move(first.Transform, new Vector3(1, 0, 0), 1f).WithEase(EaseType.Linear);
        // The two failing tweens sit between two good ones, so an exception that broke the update
        // loop would leave the last object behind.
        var broken = Tween.Value(0f, 1f, 1f, _ => throw new InvalidOperationException("bad setter"));
        Tween.To(() => 0f, _ => throw new InvalidOperationException("bad property"), 1f, 1f);
        Tween.Move(last.Transform, new Vector3(1, 0, 0), 1f).WithEase(EaseType.Linear);
        _host.FrameDelta = 0.25f;
        _host.StepFrames(3);
        Assert.Equal(new[] { 0.75f, 0.75f }, new[] { first.Transform.Position.X, last.Transform.Position.X }.Select(x => MathF.Round(x, 3)).ToArray());
        Assert.False(broken.IsActive);
        // One error per failing tween over three frames, which shows that neither setter was
        // called again after it threw.
        Assert.Equal(2, _errors.Count);
        Assert.Contains(_errors, e => e.Contains("bad setter"));
    }

    [Fact]
    public void PausedTweenOnADestroyedObjectIsDroppedToo()
    {
        var o = new SceneObject("coin");
        var h = Tween.Scale(o.Transform, 2f, 1f);
        h.Pause();
        // Read while the paused tween is in use, so its return to the pool shows as one more.
        int pooled = _host.Runtime.GetSystem<TweenSystem>().PooledCount;
        SceneObject.Destroy(o);
        _host.StepFrames(2);
        Assert.False(h.IsActive);
        Assert.Equal(pooled + 1, _host.Runtime.GetSystem<TweenSystem>().PooledCount);
    }

    [Fact]
    public void SequenceStopsWhenAnEntrysTargetIsDestroyed()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        int done = 0;
        var seq = Tween.Sequence().Then(Tween.MoveLocal(a.Transform, Vector3.One, 0.5f)).Then(Tween.MoveLocal(b.Transform, Vector3.One, 0.5f)).OnComplete(() => done++);
        _host.Step();
        // The first entry is still running and b's has not begun, yet losing b ends the whole
        // sequence without completion.
        SceneObject.Destroy(b);
        _host.StepFrames(8);
        Assert.False(seq.IsActive);
        Assert.Equal(0, done);
        Assert.Empty(_errors);
    }

    // ---- shapes ----

    [Fact]
    public void PunchAndShakeSettleBackOnTheStartAndJumpLandsOnItsTarget()
    {
        var p = new SceneObject("punch");
        var s = new SceneObject("shake");
        var j = new SceneObject("jump");
        // A start away from the origin shows that the shake returns to where it began and not to
        // zero.
        s.Transform.LocalPosition = new Vector3(1, 2, 3);
        var peaks = new List<float>();
        Tween.PunchScale(p.Transform, new Vector3(0.5f), 1f, vibrato: 2, elasticity: 0.9f);
        Tween.ShakePosition(s.Transform, 1f, 0.3f);
        Tween.Jump(j.Transform, new Vector3(4, 0, 0), power: 2f, jumps: 1, duration: 1f).OnUpdate(() => peaks.Add(j.Transform.Position.Y));
        // 1/64 is exact in binary, so 64 steps add up to exactly the 1 second and sample the
        // curves finely enough for their peaks.
        _host.FrameDelta = 1f / 64f;
        float maxPunch = 0f, maxShake = 0f;
        for (int i = 0; i < 64; i++)
        {
            _host.Step();
            maxPunch = MathF.Max(maxPunch, MathF.Abs(p.Transform.LocalScale.X - 1f));
            maxShake = MathF.Max(maxShake, Vector3.Distance(s.Transform.LocalPosition, new Vector3(1, 2, 3)));
        }
        // The lower bounds show that something moved. The shake may reach 0.3 on each axis at
        // once, so its distance can be 0.3 * sqrt(3), about 0.52.
        Assert.InRange(maxPunch, 0.05f, 0.5f + 1e-4f);
        Assert.InRange(maxShake, 0.01f, 0.3f * MathF.Sqrt(3f) + 1e-4f);
        Near(Vector3.One, p.Transform.LocalScale);
        Near(new Vector3(1, 2, 3), s.Transform.LocalPosition);
        Near(new Vector3(4, 0, 0), j.Transform.Position);
        Near(2f, peaks.Max(), 0.01f);
    }

    [Fact]
    public void LocalFormsWorkInTheParentsSpaceAndPunchOrShakeOtherChannelsSettleBack()
    {
        var parent = new SceneObject("parent");
        // Moved, turned and scaled, so that local and world values differ and a tween that mixed
        // them up would miss its target.
        parent.Transform.Position = new Vector3(10, 5, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2f);
        SceneObject Child(string name)
        {
            var o = new SceneObject(name, parent.Transform);
            o.Transform.LocalPosition = new Vector3(0, 1, 0);
            return o;
        }
        var move = Child("move");
        var jump = Child("jump");
        var turn = Child("turn");
        var punch = Child("punch");
        var shake = Child("shake");
        float jumpPeak = 0f;
        Tween.MoveLocal(move.Transform, new Vector3(1, 0, 0), 1f);
        Tween.JumpLocal(jump.Transform, new Vector3(0, 1, 3), power: 1f, jumps: 2, duration: 1f)
            .OnUpdate(() => jumpPeak = MathF.Max(jumpPeak, jump.Transform.LocalPosition.Y));
        var localTurn = Transform.EulerToQuaternion(new Vector3(0, 45, 0));
        Tween.RotateLocal(turn.Transform, localTurn, 1f);
        Tween.PunchPosition(punch.Transform, new Vector3(0, 0.5f, 0), 1f);
        Tween.ShakeScale(shake.Transform, 1f, 0.4f);
        float maxPunch = 0f, maxShake = 0f;
        _host.FrameDelta = 1f / 64f;
        for (int i = 0; i < 66; i++)
        {
            _host.Step();
            maxPunch = MathF.Max(maxPunch, Vector3.Distance(punch.Transform.LocalPosition, new Vector3(0, 1, 0)));
            maxShake = MathF.Max(maxShake, Vector3.Distance(shake.Transform.LocalScale, Vector3.One));
        }
        Near(new Vector3(1, 0, 0), move.Transform.LocalPosition);
        Near(new Vector3(0, 1, 3), jump.Transform.LocalPosition);
        // The jump starts and lands at local height 1 and rises by its power of 1, so the peak is
        // near 2.
        Near(2f, jumpPeak, 0.05f);
        Assert.True(Quaternion.Dot(localTurn, turn.Transform.LocalRotation) > 0.9999f);
        Assert.InRange(maxPunch, 0.05f, 0.5f + 1e-4f);
        Assert.InRange(maxShake, 0.01f, 0.4f * MathF.Sqrt(3f) + 1e-4f);
        Near(new Vector3(0, 1, 0), punch.Transform.LocalPosition);
        Near(Vector3.One, shake.Transform.LocalScale);
    }

    [Fact]
    public void PropertyTweensReadTheirStartWhenTheyStartAndBlendEveryChannel()
    {
        var colour = new Color(1f, 0f, 0f, 1f);
        float fill = 0.2f;
        Tween.To(() => colour, c => colour = c, new Color(0f, 0f, 1f, 0f), 1f).WithEase(EaseType.Linear);
        Tween.To(() => fill, f => fill = f, 1f, 1f).WithEase(EaseType.Linear).WithDelay(0.5f);
        fill = 0.6f; // changed before the tween starts: the tween starts from here
        _host.StepFrames(2);
        Near(0.5f, colour.R);
        Near(0.5f, colour.B);
        Near(0.5f, colour.A);
        Near(0.6f, fill);
        _host.StepFrames(2);
        // 0.6 + 0.4 * 0.5 = 0.8. A start of 0.2, read when the tween was made, would give 0.6.
        Near(0.8f, fill);
    }

    [Fact]
    public void AddLocalEulerKeepsWholeTurns()
    {
        var o = new SceneObject("spinner");
        // A whole turn ends on the rotation it began with, so a tween between the two rotations
        // would not move at all. Adding angles gives 90 degrees per frame.
        Tween.AddLocalEuler(o.Transform, new Vector3(0, 360, 0), 1f).WithEase(EaseType.Linear);
        _host.Step();
        Near(90f, o.Transform.LocalEulerAngles.Y, 0.01f);
        _host.Step();
        Near(180f, o.Transform.LocalEulerAngles.Y, 0.01f);
        _host.StepFrames(2);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Near(1f, MathF.Abs(Quaternion.Dot(Quaternion.Identity, o.Transform.LocalRotation)), 1e-4f);
    }

    /// <summary>
    /// Takes its cases from the enum, so a new ease is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<EaseType>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(EaseType ease)
    {
        // Passed whichever ease is tested; it runs from (0, 0) to (1, 1), as the two checks need.
        var curve = KeyframeCurve.SmoothStep(0f, 0f, 1f, 1f);
        Near(0f, EaseFunctions.Evaluate(ease, 0f, curve: curve));
        Near(1f, EaseFunctions.Evaluate(ease, 1f, curve: curve));
    }

    [Theory]
    [InlineData(EaseType.OutBack, 1.70158f, float.NaN, true)]
    [InlineData(EaseType.OutElastic, 1f, 0.4f, true)]
    [InlineData(EaseType.OutBounce, float.NaN, float.NaN, false)]
    [InlineData(EaseType.InOutSine, float.NaN, float.NaN, false)]
    public void OvershootingEasesPassOneAndOthersStayWithin(EaseType ease, float amplitude, float period, bool overshoots)
    {
        float max = float.MinValue, min = float.MaxValue;
        // 201 samples from 0 to 1, both ends included. The margin of 0.01 below keeps rounding
        // from counting as overshoot.
        for (int i = 0; i <= 200; i++)
        {
            float v = EaseFunctions.Evaluate(ease, i / 200f, amplitude, period);
            max = MathF.Max(max, v);
            min = MathF.Min(min, v);
        }
        Assert.Equal(overshoots, max > 1.01f);
        // The lower bound is demanded of the eases that do not overshoot; the others may dip below
        // 0.
        Assert.True(min >= -1e-4f || overshoots);
    }

    // ---- steady state ----

    [Fact]
    public void SteppingRunningTweensAllocatesNothing()
    {
        var objs = new List<SceneObject>();
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("t" + i);
            objs.Add(o);
            switch (i % 4)
            {
                case 0: Tween.Move(o.Transform, new Vector3(i, 0, 0), 2f).Repeat(-1, LoopMode.Yoyo); break;
                case 1: Tween.Scale(o.Transform, 2f, 1f).WithEase(EaseType.OutElastic).Repeat(-1); break;
                case 2: Tween.ShakePosition(o.Transform, 1f, 0.5f).Repeat(-1); break;
                default: Tween.Sequence().Then(Tween.Rotate(o.Transform, Quaternion.CreateFromYawPitchRoll(1, 0, 0), 0.5f)).Wait(0.25f).Repeat(-1); break;
            }
        }
        _host.FrameDelta = 1f / 60f;
        // 120 frames at 1/60 are 2 seconds, as long as the longest cycle, so first-time
        // allocations can happen before measuring. The same span is then measured, loop restarts
        // included.
        _host.StepFrames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.StepFrames(120);
        // Read before the assertion, which may allocate itself.
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
