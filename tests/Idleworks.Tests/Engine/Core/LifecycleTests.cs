
/*
 * Checks the order and timing of component hooks by recording them and comparing the record with
 * an exact list. Recorder appends one "id.hook" entry per hook to the static Calls list, while
 * HeadlessHost.Step advances the engine one frame. Most tests build objects, clear Calls once the
 * setup noise is over, step, and then compare. The constructor empties the list and sets a 0.02
 * frame, which the expected lists rely on for one fixed step per frame. App events take another
 * path: PauseProbe writes to a list the test hands it, and the host's Pause, Focus and Quit
 * trigger it.
 */
namespace Idleworks.Tests.Engine.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Static so that recorders can append without a reference to the test. xUnit builds a new test
    /// object per test but this list lives on, so the constructor has to clear it; tests of one
    /// class run one after another, so they do not mix entries.
    /// </summary>
    static readonly List<string> Calls = new();
    readonly HeadlessHost _host = HeadlessHost.Create();

    public LifecycleTests()
    {
        Calls.Clear();
        // One frame equals one fixed step: a 0.05 step yields two fixed steps and carries 0.01,
        // which puts the fixed step at 0.02. Another value here would change the number of
        // ".fixed" entries in the expected lists.
        _host.FrameDelta = 0.02f;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Id is read when a hook runs, not when the component is added, so entries made before Id is
    /// set start with a bare dot. OnFrameAction runs after the ".frame" entry, so whatever it
    /// triggers is recorded behind that entry.
    /// </summary>
    class Recorder : Component
    {
        public string Id = "";
        public Action<Recorder>? OnFrameAction;
        protected internal override void OnCreated() => Calls.Add(Id + ".created");
        protected internal override void OnEnabled() => Calls.Add(Id + ".enabled");
        protected internal override void OnDisabled() => Calls.Add(Id + ".disabled");
        protected internal override void OnFirstFrame() => Calls.Add(Id + ".first");
        protected internal override void OnFixedStep() => Calls.Add(Id + ".fixed");
        protected internal override void OnFrame()
        {
            Calls.Add(Id + ".frame");
            OnFrameAction?.Invoke(this);
        }
        protected internal override void OnLateFrame() => Calls.Add(Id + ".late");
        protected internal override void OnDestroyed() => Calls.Add(Id + ".destroyed");
    }

    /// <summary>
    /// Sorts ahead of plain Recorders, which carry no order attribute, even when it is added after
    /// them.
    /// </summary>
    [ExecutionOrder(-10)]
    class Early : Recorder { }

    /// <summary>
    /// Without a target object it makes a new root named like the id, so SceneObject.Find(id) can
    /// look it up. With one, several recorders share that object and run in the order they were
    /// added.
    /// </summary>
    static Recorder Make(string id, SceneObject? on = null)
    {
        var o = on ?? new SceneObject(id);
        var r = o.AddComponent<Recorder>();
        // Id is set after creation, so the first hooks of this helper are recorded with an empty id.
        r.Id = id;
        return r;
    }

    [Fact]
    public void HooksRunInDocumentedOrderAcrossTwoFrames()
    {
        var o = new SceneObject("a");
        // On an inactive object AddComponent holds back OnCreated and OnEnabled, which leaves time
        // to set Id. The empty Calls check proves the delay; activation then runs both hooks
        // before any step.
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.Id = "a";
        Assert.Empty(Calls);
        o.SetActive(true);
        _host.Step();
        _host.Step();
        Assert.Equal(new[]
        {
            "a.created", "a.enabled",
            "a.first", "a.fixed", "a.frame", "a.late",
            "a.fixed", "a.frame", "a.late",
        }, Calls);
    }

    [Fact]
    public void ExecutionOrderPutsLowerOrdersFirstThenCreationOrder()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        o.AddComponent<Recorder>().Id = "b";
        // Added second but expected first, while b and c, equal in order, keep the sequence in
        // which they were created.
        o.AddComponent<Early>().Id = "e";
        o.AddComponent<Recorder>().Id = "c";
        o.SetActive(true);
        _host.Step();
        // Drops the creation and first-frame entries so that only a settled frame is compared.
        Calls.Clear();
        _host.Step();
        // Passes are grouped by phase: each component finishes its fixed step before the first
        // frame hook runs, and likewise for the late pass.
        Assert.Equal(new[] { "e.fixed", "b.fixed", "c.fixed", "e.frame", "b.frame", "c.frame", "e.late", "b.late", "c.late" }, Calls);
    }

    [Fact]
    public void ComponentCreatedDuringFramePassFirstRunsNextFrame()
    {
        var a = Make("a");
        _host.Step();
        a.OnFrameAction = self =>
        {
            // Clears itself first, or the second step would create another "b".
            self.OnFrameAction = null;
            var o = new SceneObject("b");
            o.SetActive(false);
            o.AddComponent<Recorder>().Id = "b";
            o.SetActive(true);
        };
        Calls.Clear();
        _host.Step();
        // Activation runs created and enabled at once, in the middle of the pass, yet b gets
        // neither a frame nor a late hook in this step.
        Assert.Equal(new[] { "a.fixed", "a.frame", "b.created", "b.enabled", "a.late" }, Calls);
        Calls.Clear();
        _host.Step();
        // The first-frame hook of b comes before even the fixed step of a, so it precedes every
        // per-frame hook of that frame.
        Assert.Equal(new[] { "b.first", "a.fixed", "b.fixed", "a.frame", "b.frame", "a.late", "b.late" }, Calls);
    }

    [Fact]
    public void DestroyDuringPassTakesEffectAtEndOfFrame()
    {
        var a = Make("a");
        var b = Make("b");
        _host.Step();
        // The action stays set, so the last step calls Destroy on the already destroyed object
        // again and must still record nothing for b.
        a.OnFrameAction = _ => SceneObject.Destroy(b.Owner);
        Calls.Clear();
        _host.Step();
        // b still gets its frame and late hooks in the step that destroys it; disabled and
        // destroyed follow only after the late pass.
        Assert.Equal(new[] { "a.fixed", "b.fixed", "a.frame", "b.frame", "a.late", "b.late", "b.disabled", "b.destroyed" }, Calls);
        Assert.True(b.Owner.IsDestroyed);
        Assert.Null(SceneObject.Find("b"));
        Calls.Clear();
        _host.Step();
        Assert.DoesNotContain(Calls, c => c.StartsWith("b."));
    }

    [Fact]
    public void DeactivatingParentDisablesChildrenAndReactivationDoesNotRecreate()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        Make("c", child);
        _host.Step();
        Calls.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        _host.Step();
        parent.SetActive(true);
        // The step taken while the parent was inactive adds nothing, and there is no second
        // "c.created". Both entries come straight from the SetActive calls, as no step follows the
        // second one.
        Assert.Equal(new[] { "c.disabled", "c.enabled" }, Calls);
    }

    [Fact]
    public void ComponentDisabledBeforeFirstFrameStartsWhenEnabled()
    {
        var r = Make("a");
        // Created and enabled have already run inside Make; only the first-frame hook is still
        // due, and it waits for a step in which the component is enabled.
        r.Enabled = false;
        _host.Step();
        Assert.DoesNotContain("a.first", Calls);
        r.Enabled = true;
        _host.Step();
        Assert.Contains("a.first", Calls);
    }

    [Fact]
    public void ComponentRemovedAtRunTimeStopsAtTheEndOfTheFrameOrAtOnce()
    {
        var o = new SceneObject("o");
        var later = Make("later", o);
        var now = Make("now", o);
        var stays = Make("stays", o);
        _host.Step();
        later.OnFrameAction = self => Component.Destroy(self);
        Calls.Clear();
        _host.Step();
        Assert.Equal(new[] { "later.fixed", "now.fixed", "stays.fixed", "later.frame", "now.frame", "stays.frame",
            "later.late", "now.late", "stays.late", "later.disabled", "later.destroyed" }, Calls);
        Assert.True(later.IsDestroyed);
        Assert.DoesNotContain(later, o.Components);

        Calls.Clear();
        // Runs both closing hooks inside the call, without a step, whereas Destroy above let the
        // component finish its frame.
        Component.DestroyImmediate(now);
        Assert.Equal(new[] { "now.disabled", "now.destroyed" }, Calls);
        // GetComponent returns this one because the two recorders added before it are gone from
        // the object.
        Assert.Same(stays, o.GetComponent<Recorder>());
        Calls.Clear();
        _host.Step();
        Assert.Equal(new[] { "stays.fixed", "stays.frame", "stays.late" }, Calls);
    }

    [Fact]
    public void ObjectCreatedAndDestroyedInOnePassNeverRunsAFrame()
    {
        var a = Make("a");
        _host.Step();
        a.OnFrameAction = self =>
        {
            self.OnFrameAction = null;
            // Make activates b before setting its Id, which is why the first two expected entries
            // have no id and the last two do.
            var b = Make("b");
            SceneObject.Destroy(b.Owner);
        };
        Calls.Clear();
        _host.Step();
        _host.Step();
        Assert.Equal(new[] { ".created", ".enabled", "b.disabled", "b.destroyed" },
            Calls.Where(c => !c.StartsWith("a.")).ToArray());
    }

    [Fact]
    public void DelayedDestroyWaitsForScaledTime()
    {
        var r = Make("a");
        // At 0.02 a frame the delay needs five frames. Four bring it to 0.08, twenty frozen ones
        // add nothing, and the last two carry it to 0.12, past the limit.
        SceneObject.Destroy(r.Owner, 0.1f);
        _host.StepFrames(4);
        Assert.False(r.IsDestroyed);
        EngineTime.Scale = 0f;
        _host.StepFrames(20);
        Assert.False(r.IsDestroyed);
        EngineTime.Scale = 1f;
        _host.StepFrames(2);
        Assert.True(r.IsDestroyed);
    }

    [Fact]
    public void MovingUnderAnInactiveParentDisablesAndMovingOutEnablesAgain()
    {
        var closed = new SceneObject("closed");
        closed.SetActive(false);
        var r = Make("a");
        _host.Step();
        Calls.Clear();
        // Reparenting changes the active state at once: the hooks are recorded without a step in
        // between.
        r.Transform.SetParent(closed.Transform);
        Assert.False(r.IsActiveAndEnabled);
        r.Transform.SetParent(null);
        Assert.True(r.IsActiveAndEnabled);
        Assert.Equal(new[] { "a.disabled", "a.enabled" }, Calls);
    }

    [Fact]
    public void ExceptionInHookIsLoggedAndPassContinues()
    {
        using var log = new LogCapture();
        var a = Make("a");
        // Made after a, so its frame hook comes later in the same pass and is reached only if the
        // exception does not end that pass.
        Make("b");
        a.OnFrameAction = _ => throw new InvalidOperationException("boom");
        _host.Step();
        Assert.Contains("b.frame", Calls);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void FixedStepsFollowAccumulatedScaledTime()
    {
        var r = Make("a");
        _host.Step(0.05f); // 2 fixed steps, 0.01 carried
        _host.Step(0.01f); // 1 more
        EngineTime.Scale = 0f;
        _host.Step(0.05f); // frozen: none
        Assert.Equal(3, Calls.Count(c => c == "a.fixed"));
        // Scaled time counts 0.05 + 0.01 and stops while the scale is 0; unscaled time also takes
        // the frozen 0.05, which gives 0.11.
        Assert.Equal(0.06f, EngineTime.Now, 4);
        Assert.Equal(0.11f, EngineTime.UnscaledNow, 4);
    }

    [Fact]
    public void AppEventsReachActiveComponentsOnly()
    {
        var seen = new List<string>();
        var a = new SceneObject("a").AddComponent<PauseProbe>();
        var b = new SceneObject("b").AddComponent<PauseProbe>();
        a.Seen = seen; b.Seen = seen; b.Tag = "b";
        a.Tag = "a";
        // Its list and tag are set like those of a, so an event that reached it would show up as a
        // "b." entry.
        b.Owner.SetActive(false);
        _host.Pause(true);
        _host.Focus(false);
        _host.Quit();
        Assert.Equal(new[] { "a.pause True", "a.focus False", "a.quit" }, seen);
    }

    [Fact]
    public void AnObjectDestroyedByAnAppEventHandlerDoesNotHideTheEventFromOthers()
    {
        var seen = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            var p = new SceneObject("o" + i).AddComponent<PauseProbe>();
            p.Seen = seen;
            p.Tag = "o" + i;
        }
        // Going away on quit, as a pool that saves and clears itself would.
        var quitter = new SceneObject("quitter").AddComponent<SelfDestroyOnQuit>();
        // One probe is gone before the event and the quitter goes during it; the other five must
        // still hear the event exactly once.
        SceneObject.DestroyImmediate(SceneObject.Find("o2"));
        _host.Quit();
        Assert.True(quitter.IsDestroyed);
        // Sorted because the test checks who was reached, not in which order.
        Assert.Equal(new[] { "o0.quit", "o1.quit", "o3.quit", "o4.quit", "o5.quit" }, seen.Order().ToArray());
    }

    [Fact]
    public void LowMemoryWarningsReachEveryHandlerEvenPastAFailingOne()
    {
        int heard = 0;
        // Invoking a multicast delegate directly stops at the first exception, so the second
        // handler is heard only if the failure of this one is contained. Two warnings give two
        // logged errors and two counts.
        _host.Runtime.LowMemory += () => throw new InvalidOperationException("cache gone");
        _host.Runtime.LowMemory += () => heard++;
        using var log = new LogCapture();
        _host.LowMemory();
        _host.LowMemory();
        Assert.Equal(2, heard);
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("cache gone", log.Errors[0]);
    }

    sealed class SelfDestroyOnQuit : Component
    {
        protected internal override void OnAppQuit() => SceneObject.DestroyImmediate(Owner);
    }

    /// <summary>
    /// Tests replace Seen with one shared list, so entries of several probes land together and Tag
    /// tells them apart.
    /// </summary>
    class PauseProbe : Component
    {
        public List<string> Seen = new();
        public string Tag = "";
        protected internal override void OnAppPause(bool paused) => Seen.Add(Tag + ".pause " + paused);
        protected internal override void OnAppFocus(bool focused) => Seen.Add(Tag + ".focus " + focused);
        protected internal override void OnAppQuit() => Seen.Add(Tag + ".quit");
    }
}
