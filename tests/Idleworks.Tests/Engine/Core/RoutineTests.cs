/*
 * Checks when coroutines started on a component resume, and what ends them. The constructor fixes
 * a frame of 0.1 and creates one Probe; test routines append to its Marks, some with the current
 * frame number, and the tests step the host and compare the marks. A routine runs up to its first
 * yield inside StartRoutine, so one mark is usually there before any step, and the expected counts
 * include it. Further probes serve as second owners where routines of different components must
 * not affect each other.
 */
using System.Collections;

namespace Idleworks.Tests.Engine.Core;

public sealed class RoutineTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.Create();
    readonly Probe _probe;

    public RoutineTests()
    {
        _host.FrameDelta = 0.1f;
        _probe = new SceneObject("p").AddComponent<Probe>();
    }

    public void Dispose() => _host.Dispose();

    class Probe : Component { public readonly List<string> Marks = new(); }

    /// <summary>
    /// With a 0.1 frame the null yield resumes in frame 1. A wait of 0.25 then needs three more
    /// frames, 0.1, 0.2 and 0.3, and ends in frame 4. At half scale the scaled clock gains 0.05 a
    /// frame and needs five, ending in frame 6, while the unscaled wait still ends in frame 4.
    /// </summary>
    IEnumerator Waits(bool unscaled)
    {
        _probe.Marks.Add("start");
        yield return null;
        _probe.Marks.Add("frame@" + EngineTime.FrameCount);
        yield return unscaled ? Wait.UnscaledSeconds(0.25f) : Wait.Seconds(0.25f);
        _probe.Marks.Add("waited@" + EngineTime.FrameCount);
    }

    [Theory]
    [InlineData(false, 1f, "waited@4")]
    [InlineData(true, 1f, "waited@4")]
    [InlineData(false, 0.5f, "waited@6")]
    [InlineData(true, 0.5f, "waited@4")]
    public void WaitsFollowTheirClock(bool unscaled, float scale, string expected)
    {
        EngineTime.Scale = scale;
        _probe.StartRoutine(Waits(unscaled));
        Assert.Equal(new[] { "start" }, _probe.Marks);
        for (int i = 0; i < 8; i++) _host.Step();
        Assert.Equal(new[] { "start", "frame@1", expected }, _probe.Marks);
    }

    [Fact]
    public void NestedRoutineAndWaitUntilResume()
    {
        bool flag = false;
        IEnumerator Inner() { _probe.Marks.Add("inner"); yield return null; _probe.Marks.Add("inner-end"); }
        IEnumerator Outer()
        {
            yield return Inner();
            _probe.Marks.Add("outer");
            // The condition reads the captured local anew, so setting flag from the test lets the
            // next step resume the routine.
            yield return Wait.Until(() => flag);
            _probe.Marks.Add("flag");
        }
        _probe.StartRoutine(Outer());
        _host.StepFrames(3);
        Assert.Equal(new[] { "inner", "inner-end", "outer" }, _probe.Marks);
        flag = true;
        _host.Step();
        Assert.Equal("flag", _probe.Marks[^1]);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    [InlineData("stop all")]
    public void RoutineDiesWithItsComponent(string how)
    {
        // Never ends by itself, so a mark count that stops growing shows that the routine was
        // ended from outside.
        IEnumerator Loop() { while (true) { _probe.Marks.Add("tick"); yield return null; } }
        var r = _probe.StartRoutine(Loop());
        _host.Step();
        switch (how)
        {
            case "disable": _probe.Enabled = false; break;
            case "deactivate": _probe.Owner.SetActive(false); break;
            case "destroy": SceneObject.Destroy(_probe.Owner); break;
            case "stop": _probe.StopRoutine(r); break;
            case "stop all": _probe.StopAllRoutines(); break;
        }
        // A destroy lands at the end of the frame, so that frame may still tick once.
        _host.Step();
        int before = _probe.Marks.Count;
        _host.StepFrames(3);
        // Turning the component back on must not revive the routine: disabling or deactivating
        // ends it rather than pausing it.
        if (how == "disable") _probe.Enabled = true;
        if (how == "deactivate") _probe.Owner.SetActive(true);
        _host.StepFrames(3);
        Assert.Equal(before, _probe.Marks.Count);
    }

    [Fact]
    public void DelayedCallsOnBothClocks()
    {
        // With the scaled clock frozen, five frames pass the 0.15 delay on the unscaled clock
        // only.
        EngineTime.Scale = 0f;
        _probe.RunLater(() => _probe.Marks.Add("scaled"), 0.15f);
        _probe.RunLater(() => _probe.Marks.Add("unscaled"), 0.15f, unscaled: true);
        _host.StepFrames(5);
        Assert.Equal(new[] { "unscaled" }, _probe.Marks);
        EngineTime.Scale = 1f;
        // The scaled delay starts from nothing here, as the frozen frames did not count; two
        // frames reach 0.2 and pass 0.15.
        _host.StepFrames(2);
        Assert.Equal(new[] { "unscaled", "scaled" }, _probe.Marks);
    }

    [Fact]
    public void YieldingAHandleWaitsForThatRoutineToEndOrBeStopped()
    {
        var other = new SceneObject("other").AddComponent<Probe>();
        // The first yield is reached inside StartRoutine, so Work(3) runs out in frame 3. The
        // waiter is expected to resume in that same frame, hence "finished@3".
        IEnumerator Work(int frames) { for (int i = 0; i < frames; i++) yield return null; }
        IEnumerator Waiter(Routine target, string mark)
        {
            yield return target;
            _probe.Marks.Add(mark + "@" + EngineTime.FrameCount);
        }
        var finishing = other.StartRoutine(Work(3))!;
        var endless = other.StartRoutine(Work(1000))!;
        _probe.StartRoutine(Waiter(finishing, "finished"));
        _probe.StartRoutine(Waiter(endless, "stopped"));
        _host.StepFrames(5);
        Assert.Equal(new[] { "finished@3" }, _probe.Marks);
        // Stopped between frames 5 and 6, so the waiter resumes in the next step. A stopped
        // routine releases its waiters just as a finished one does.
        other.StopRoutine(endless);
        _host.Step();
        Assert.Equal(new[] { "finished@3", "stopped@6" }, _probe.Marks);
        Assert.True(finishing.IsDone);
    }

    [Fact]
    public void StoppingAllRoutinesOfOneComponentLeavesTheOthersAndCancelsItsDelayedCalls()
    {
        var other = new SceneObject("other").AddComponent<Probe>();
        IEnumerator Tick(Probe p, string mark) { while (true) { p.Marks.Add(mark); yield return null; } }
        _probe.StartRoutine(Tick(_probe, "mine"));
        _probe.RunLater(() => _probe.Marks.Add("later"), 0.2f);
        other.StartRoutine(Tick(other, "theirs"));
        _probe.StopAllRoutines();
        // Removes the "mine" mark written inside StartRoutine, so any mark found later comes from
        // a routine or delayed call that outlived the stop.
        _probe.Marks.Clear();
        _host.StepFrames(4);
        Assert.Empty(_probe.Marks);
        // One mark from StartRoutine and one from each of the four steps.
        Assert.Equal(5, other.Marks.Count);
        Assert.NotNull(_probe.StartRoutine(Tick(_probe, "again")));
        _host.Step();
        // One mark at the start and one from the step; stopping everything does not keep the
        // component from starting new routines.
        Assert.Equal(new[] { "again", "again" }, _probe.Marks);
    }

    [Fact]
    public void RestartingAFinishedRoutineKeepsItsHandleAndRunsTheNewBodyOnceAFrame()
    {
        IEnumerator Tick(string mark) { while (true) { _probe.Marks.Add(mark); yield return null; } }
        var first = _probe.StartRoutine(Tick("a"))!;
        _host.Step();
        _probe.StopRoutine(first);
        // Restarted in the frame it was stopped, it is still in the scheduler's list: it must not run twice a frame.
        var again = _probe.RestartRoutine(first, Tick("b"));
        Assert.Same(first, again);
        Assert.False(first.IsDone);
        // Drops the marks of "a" and the one "b" wrote when it was restarted, leaving exactly one
        // mark for each of the three steps.
        _probe.Marks.Clear();
        _host.StepFrames(3);
        Assert.Equal(new[] { "b", "b", "b" }, _probe.Marks);

        // A running routine, or one of another component, is not taken over: a new one starts.
        Assert.NotSame(first, _probe.RestartRoutine(first, Tick("c")));
        // Ends the handle, so that the different owner is the only reason left for not reusing it.
        first.Stop();
        var other = new SceneObject("other").AddComponent<Probe>();
        Assert.NotSame(first, other.RestartRoutine(first, Tick("d")));
    }
}
