
/*
 * Runs state animators under a headless host and checks transitions, triggers, fades, events,
 * instants, cloning and allocation. Character builds the graph the tests share, Make attaches an
 * animator that uses it, and a test may alter the graph in between. Parameter changes and Play
 * requests take effect at the next host step, so tests set values, step, then read the current
 * state. Positions are normalised times: 1 is one full pass of a state, and looping states count
 * on past 1. Recorder and the receiver components write down the calls that the animator makes.
 */
namespace Idleworks.Tests.Engine.Animation;

public sealed class StateAnimatorTests : IDisposable
{
    /// <summary>
    /// One frame is 0.125 of Idle, which lasts 2 s, and 0.25 of Walk or Jump, which last 1 s. The
    /// expected times below are built from these two steps.
    /// </summary>
    const float Frame = 0.25f;
    readonly HeadlessHost _host = HeadlessHost.Create();
    readonly LogCapture _log = new();
    IReadOnlyList<string> _warnings => _log.Warnings;
    IReadOnlyList<string> _errors => _log.Errors;

    public StateAnimatorTests() => _host.FrameDelta = Frame;

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    static void Near(float expected, float actual, float tol = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>Idle (loop) -> Walk on the bool; Walk -> Idle when it clears; any state -> Jump (once, 1 s) on the trigger, back to Idle at its end.</summary>
    static AnimatorGraph Character(float fade = 0f)
    {
        // Tests reach into this layer by index, so the order matters: states are Idle 0, Walk 1,
        // Jump 2, and the transition back from Jump is number 3. Append new entries rather than
        // inserting them.
        var layer = new AnimatorLayer("Base") { DefaultState = "Idle" };
        layer.States.Add(new AnimatorState("Idle", 2f));
        layer.States.Add(new AnimatorState("Walk", 1f));
        layer.States.Add(new AnimatorState("Jump", 1f, loop: false));
        layer.Transitions.Add(new AnimatorTransition("Idle", "Walk", new AnimatorCondition("Walk", AnimatorConditionMode.If)) { Duration = fade });
        layer.Transitions.Add(new AnimatorTransition("Walk", "Idle", new AnimatorCondition("Walk", AnimatorConditionMode.IfNot)) { Duration = fade });
        // The asterisk stands for any source state. This transition and the next take no fade,
        // whatever the argument says.
        layer.Transitions.Add(new AnimatorTransition("*", "Jump", new AnimatorCondition("Jump", AnimatorConditionMode.If)));
        // There is no condition, so reaching the end of Jump is enough to leave it.
        layer.Transitions.Add(new AnimatorTransition("Jump", "Idle") { HasExitTime = true, ExitTime = 1f });
        var g = new AnimatorGraph();
        g.Parameters.Add(new AnimatorParameter("Walk", AnimatorParameterType.Bool));
        g.Parameters.Add(new AnimatorParameter("Jump", AnimatorParameterType.Trigger));
        // The only parameter here with a default other than false or 0, which lets the re-enable
        // test tell a restored default from a cleared value.
        g.Parameters.Add(new AnimatorParameter("Speed", AnimatorParameterType.Float) { DefaultFloat = 1f });
        g.Parameters.Add(new AnimatorParameter("Level", AnimatorParameterType.Int));
        g.Layers.Add(layer);
        return g;
    }

    /// <summary>
    /// Pass an object to have the animator join components already on it, such as event receivers.
    /// The default state can be read right after this returns, before any step.
    /// </summary>
    static StateAnimator Make(AnimatorGraph graph, SceneObject? on = null)
    {
        var o = on ?? new SceneObject("character");
        var a = o.AddComponent<StateAnimator>();
        a.Graph = graph;
        return a;
    }

    // ---- states and transitions ----

    [Fact]
    public void StartsInTheDefaultStateAndFollowsBoolConditions()
    {
        var a = Make(Character());
        Assert.Equal("Idle", a.GetCurrentStateName(0));
        Assert.Null(a.GetCurrentStateName(1));
        _host.Step();
        Near(0.125f, a.GetCurrentState(0).NormalizedTime);

        a.SetBool("Walk", true);
        _host.Step();
        Assert.Equal("Walk", a.GetCurrentStateName(0));
        // The frame that takes a transition shows the new state at 0; its time begins to move in
        // the next frame.
        Near(0f, a.GetCurrentState(0).NormalizedTime);
        _host.Step();
        Near(0.25f, a.GetCurrentState(0).NormalizedTime);

        a.SetBool("Walk", false);
        _host.Step();
        Assert.Equal("Idle", a.GetCurrentStateName(0));
    }

    [Fact]
    public void TriggerMovesTheLayerOnceAndIsConsumed()
    {
        var a = Make(Character());
        var entered = new List<string>();
        // Hooks the Jump state, which is at index 2.
        a.Graph!.Layers[0].States[2].Behaviours.Add(new Recorder("jump", entered));
        _host.Step();
        a.SetTrigger("Jump");
        Assert.True(a.GetBool("Jump"));
        _host.Step();
        Assert.Equal("Jump", a.GetCurrentStateName(0));
        Assert.False(a.GetBool("Jump"));
        // Jump was entered at 0, so three frames bring it to 0.75 and the fourth to 1, its exit
        // time.
        _host.StepFrames(3);
        Assert.Equal("Jump", a.GetCurrentStateName(0)); // played once, not re-entered by the same trigger
        _host.Step();
        Assert.Equal("Idle", a.GetCurrentStateName(0)); // left at its exit time
        // Counts only items equal to "jump enter"; the update and exit lines in the same list do
        // not matter.
        Assert.Single(entered, "jump enter");

        // A trigger reset before a step moves nothing.
        a.SetTrigger("Jump");
        a.ResetTrigger("Jump");
        _host.Step();
        Assert.Equal("Idle", a.GetCurrentStateName(0));
    }

    [Fact]
    public void TriggerSetDuringACrossFadeWaitsForTheFadeAndIsThenTaken()
    {
        // Duration is in seconds: 0.5 s is two frames. The fade begins in the second step, is
        // halfway in the third and done in the fourth. The trigger stays set all that time and
        // moves the layer in the fifth step.
        var a = Make(Character(fade: 0.5f));
        _host.Step();
        a.SetBool("Walk", true);
        _host.Step();
        Assert.True(a.IsInTransition(0));
        Assert.Equal("Walk", a.GetNextState(0).Name);
        a.SetTrigger("Jump");
        _host.Step();
        Assert.True(a.GetBool("Jump"));
        Near(0.5f, a.GetTransitionProgress(0));
        _host.Step();
        Assert.Equal("Walk", a.GetCurrentStateName(0));
        Assert.False(a.IsInTransition(0));
        _host.Step();
        Assert.Equal("Jump", a.GetCurrentStateName(0));
        Assert.False(a.GetBool("Jump"));
    }

    /// <summary>
    /// Both comparisons are strict: a value equal to the threshold does not move the layer.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    public void FloatConditionsCompareWithTheirThreshold(AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        var g = Character();
        g.Layers[0].Transitions.Insert(0, new AnimatorTransition("Idle", "Walk", new AnimatorCondition("Speed", mode, threshold)));
        var a = Make(g);
        a.SetFloat("Speed", value);
        // A single step is needed here: the Walk parameter stays false, so a further step would
        // send the layer from Walk back to Idle.
        _host.Step();
        Assert.Equal(moves ? "Walk" : "Idle", a.GetCurrentStateName(0));
    }

    /// <summary>
    /// The threshold is a float even for an integer parameter, and 3 must equal 3f exactly.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Equals, 3f, 3, true)]
    [InlineData(AnimatorConditionMode.Equals, 3f, 2, false)]
    [InlineData(AnimatorConditionMode.NotEqual, 3f, 2, true)]
    [InlineData(AnimatorConditionMode.Greater, 2f, 3, true)]
    public void IntConditionsCompareWithTheirThreshold(AnimatorConditionMode mode, float threshold, int value, bool moves)
    {
        var g = Character();
        g.Layers[0].Transitions.Insert(0, new AnimatorTransition("Idle", "Walk", new AnimatorCondition("Level", mode, threshold)));
        var a = Make(g);
        a.SetInteger("Level", value);
        _host.Step();
        Assert.Equal(moves ? "Walk" : "Idle", a.GetCurrentStateName(0));
    }

    [Fact]
    public void ExitTimeBelowOneLeavesALoopingStateInThePassItIsReached()
    {
        var g = Character();
        // Idle lasts 2 s: its fraction 0.75 comes 1.5 s after it starts, in each pass.
        g.Layers[0].Transitions.Insert(0, new AnimatorTransition("Idle", "Walk", new AnimatorCondition("Level", AnimatorConditionMode.Greater, 0f)) { HasExitTime = true, ExitTime = 0.75f });
        // The exit moment has to be reached within the current pass. At 2.75 s the total is 1.375
        // passes, already over 0.75, yet the layer stays until 1.75 passes, when the second pass
        // gets to its own 0.75.
        var a = Make(g);
        _host.StepFrames(7); // 1.75 s: passed 0.75 without the condition
        a.SetInteger("Level", 1);
        _host.StepFrames(4); // 2.75 s: fraction 0.375 of the second pass
        Assert.Equal("Idle", a.GetCurrentStateName(0));
        _host.StepFrames(2); // 3.25 s: fraction 0.625
        Assert.Equal("Idle", a.GetCurrentStateName(0));
        _host.Step(); // 3.5 s: fraction 0.75
        Assert.Equal("Walk", a.GetCurrentStateName(0));
    }

    [Fact]
    public void TransitionsInLevelDataThatNameUnknownThingsAreDroppedWithAnError()
    {
        var g = Character();
        // Has no condition, so it would be taken at once if the unknown target were not caught.
        g.Layers[0].Transitions.Insert(0, new AnimatorTransition("Idle", "Fly"));
        g.Layers[0].Transitions.Insert(0, new AnimatorTransition("Idle", "Walk", new AnimatorCondition("Missing", AnimatorConditionMode.If)));
        var a = Make(g);
        _host.StepFrames(2);
        Assert.Equal("Idle", a.GetCurrentStateName(0));
        // One error for the missing state and one for the missing parameter, even after two steps.
        // An unknown parameter does not count as a condition that is met, or the layer would be in
        // Walk.
        Assert.Equal(2, _errors.Count);
    }

    // ---- play, cross-fade, speed ----

    [Fact]
    public void PlayJumpsToAStateAtANormalisedTimeAtTheNextStep()
    {
        var a = Make(Character());
        _host.Step();
        a.SetBool("Walk", true); // keeps Walk from returning to Idle on its own
        Assert.True(a.Play("Walk", 0, 0.5f));
        // Play returned true, but the change itself waits for the next step.
        Assert.Equal("Idle", a.GetCurrentStateName(0));
        _host.Step();
        Assert.Equal("Walk", a.GetCurrentStateName(0));
        // A played state advances in the very step that starts it: 0.5 + 0.25. That differs from a
        // transition, whose first frame shows 0.
        Near(0.75f, a.GetCurrentState(0).NormalizedTime);

        // Without a time, playing the state already current lets it play on.
        a.Play("Walk");
        _host.Step();
        Near(1f, a.GetCurrentState(0).NormalizedTime);
        a.Play("Walk", 0, 0f);
        _host.Step();
        Near(0.25f, a.GetCurrentState(0).NormalizedTime);

        // An unknown state or a layer number out of range is refused with false and leaves the
        // current state alone.
        Assert.False(a.Play("Fly"));
        Assert.False(a.Play("Walk", 3));
        Assert.Equal("Walk", a.GetCurrentStateName(0));
    }

    [Fact]
    public void CrossFadeLastsAFractionOfTheCurrentStateOrFixedSeconds()
    {
        var a = Make(Character());
        _host.Step();
        a.SetBool("Walk", true); // keeps Walk from returning to Idle on its own
        // The duration is 0.25 * 2 s = 0.5 s, two frames. Walk starts at 0.5 and already moves in
        // the first of them, hence 0.75 below. Until the fade ends, Idle remains the current state
        // and Walk the next one.
        a.CrossFade("Walk", 0.25f, 0, 0.5f); // a quarter of Idle's 2 s
        _host.Step();
        Assert.True(a.IsInTransition(0));
        Assert.Equal("Idle", a.GetCurrentStateName(0));
        Near(0.75f, a.GetNextState(0).NormalizedTime);
        _host.Step();
        Assert.False(a.IsInTransition(0));
        Assert.Equal("Walk", a.GetCurrentStateName(0));

        // Here both numbers are seconds. The fade lasts three frames; Idle begins at 1 / 2 = 0.5
        // and gains 0.125 a frame, so it is at 0.75 after two.
        a.CrossFadeInFixedTime("Idle", 0.75f, 0, 1f); // starts 1 s into Idle's 2 s
        _host.StepFrames(2);
        Assert.True(a.IsInTransition(0));
        Near(0.75f, a.GetNextState(0).NormalizedTime);
        _host.Step();
        Assert.Equal("Idle", a.GetCurrentStateName(0));
    }

    [Fact]
    public void SpeedScalesPlaybackAndAStatesSpeedParameterMultipliesIt()
    {
        var g = Character();
        g.Layers[0].States[1].SpeedParameter = "Speed";
        var a = Make(g);
        a.SetBool("Walk", true); // keeps Walk from returning to Idle on its own
        a.Play("Walk", 0, 0f);
        _host.Step();
        a.Speed = 2f;
        a.SetFloat("Speed", 1.5f);
        _host.Step();
        // The first frame ran at speed 1 and added 0.25. The second multiplies the animator's
        // speed by the state's parameter: 0.25 * 2 * 1.5 = 0.75.
        Near(0.25f + 0.75f, a.GetCurrentState(0).NormalizedTime);
        // Speed 0 freezes the state where it is, however many frames follow.
        a.Speed = 0f;
        _host.StepFrames(4);
        Near(1f, a.GetCurrentState(0).NormalizedTime);
    }

    /// <summary>
    /// With the time scale at 0 the scaled animator still enters Walk but stays at 0; the unscaled
    /// one gains two frames of 0.25.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.5f)]
    public void UnscaledAnimatorRunsWhileTimeIsFrozen(bool unscaled, float expected)
    {
        var a = Make(Character());
        a.UseUnscaledTime = unscaled;
        a.SetBool("Walk", true); // keeps Walk from returning to Idle on its own
        a.Play("Walk", 0, 0f);
        EngineTime.Scale = 0f;
        _host.Step();
        _host.Step();
        Near(expected, a.GetCurrentState(0).NormalizedTime);
    }

    [Fact]
    public void EnablingAgainRestartsFromTheDefaults()
    {
        var a = Make(Character());
        a.SetBool("Walk", true);
        a.SetInteger("Level", 4);
        _host.StepFrames(3);
        Assert.Equal("Walk", a.GetCurrentStateName(0));
        a.Enabled = false;
        _host.StepFrames(3);
        a.Enabled = true;
        // The default state is back as soon as the animator is enabled, before a step, and the
        // values set earlier have given way to the parameters' defaults.
        Assert.Equal("Idle", a.GetCurrentStateName(0));
        Assert.False(a.GetBool("Walk"));
        Assert.Equal(0, a.GetInteger("Level"));
        Near(1f, a.GetFloat("Speed"));
        _host.Step();
        // Counts from 0 again: one frame of Idle, nothing carried over from before the animator
        // was disabled.
        Near(0.125f, a.GetCurrentState(0).NormalizedTime);
    }

    [Fact]
    public void ParametersAreReachedByNameOrByIdAndMistakesAreReportedOnce()
    {
        var a = Make(Character());
        a.SetBool(StateAnimator.NameToId("Walk"), true);
        Assert.True(a.GetBool("Walk"));
        Assert.Equal(StateAnimator.NameToId("Walk"), StateAnimator.NameToId("Walk"));
        Assert.NotEqual(StateAnimator.NameToId("Walk"), StateAnimator.NameToId("Jump"));

        // Repeats two mistakes, an unknown name and a float written to a bool parameter. Each is
        // reported once, not once per call, and the two bad reads after the loop add no report.
        for (int i = 0; i < 5; i++)
        {
            a.SetBool("Missing", true);
            a.SetFloat("Walk", 1f);
        }
        Assert.False(a.GetBool("Missing"));
        Assert.Equal(0f, a.GetFloat("Walk"));
        // The float write with the wrong type left the bool as it was.
        Assert.True(a.GetBool("Walk"));
        Assert.Equal(2, _warnings.Count);
    }

    [Fact]
    public void LayersRunSideBySideAndEachReportsItsState()
    {
        var g = Character();
        var upper = new AnimatorLayer("Upper") { DefaultState = "Empty" };
        upper.States.Add(new AnimatorState("Empty"));
        upper.States.Add(new AnimatorState("Wave"));
        g.Layers.Add(upper);
        var a = Make(g);
        // No layer is given, so the state is looked up by name and found in the second layer. The
        // first layer is not disturbed and follows its own bool.
        a.Play("Wave");
        a.SetBool("Walk", true);
        _host.Step();
        Assert.Equal(2, a.LayerCount);
        Assert.Equal(1, a.GetLayerIndex("Upper"));
        Assert.Equal("Walk", a.GetCurrentStateName(0));
        Assert.Equal("Wave", a.GetCurrentStateName(1));
    }

    // ---- behaviours ----

    sealed class Recorder(string name, List<string> log) : AnimatorStateBehaviour
    {
        /// <summary>
        /// Recorders that share one list show the order of calls between states, not just how many
        /// there were.
        /// </summary>
        public override void OnStateEnter(StateAnimator animator, StatePlayback state, int layer) => log.Add(name + " enter");
        public override void OnStateUpdate(StateAnimator animator, StatePlayback state, int layer) => log.Add(name + " update");
        public override void OnStateExit(StateAnimator animator, StatePlayback state, int layer) => log.Add(name + " exit");
    }

    /// <summary>
    /// The new state's enter comes before the old state's exit. Without a fade both fall in one
    /// step, and only the new state is updated in it. With a 0.25 s fade both states are updated in
    /// the step that starts it, and the exit comes one step later, ahead of that step's update.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { "idle enter", "idle update", "walk enter", "idle exit", "walk update", "walk update" })]
    [InlineData(0.25f, new[] { "idle enter", "idle update", "walk enter", "idle update", "walk update", "idle exit", "walk update", "walk update" })]
    public void BehavioursHearEnterUpdateAndExitInOrder(float fade, string[] expected)
    {
        var g = Character(fade);
        var log = new List<string>();
        g.Layers[0].States[0].Behaviours.Add(new Recorder("idle", log));
        g.Layers[0].States[1].Behaviours.Add(new Recorder("walk", log));
        var a = Make(g);
        _host.Step();
        a.SetBool("Walk", true);
        // A fade needs one extra frame to finish, so that both cases end on a plain update of
        // Walk.
        _host.StepFrames(fade > 0f ? 3 : 2);
        Assert.Equal(expected, log);
    }

    sealed class LeavesOnEntry(List<string> log) : AnimatorStateBehaviour
    {
        public override void OnStateEnter(StateAnimator animator, StatePlayback state, int layer)
        {
            log.Add("enter " + layer);
            // Runs while the animator is going through this state's behaviours, so the list
            // changes in the middle of the walk.
            animator.RemoveBehaviour(this);
        }

        /// <summary>
        /// Must not be reached: an "update" in the log would mean that the removal had no effect.
        /// </summary>
        public override void OnStateUpdate(StateAnimator animator, StatePlayback state, int layer) => log.Add("update");
    }

    [Fact]
    public void BehaviourCanRemoveItselfFromItsOwnHookWithoutSkippingTheNextOne()
    {
        var g = Character();
        var log = new List<string>();
        g.Layers[0].States[0].Behaviours.Add(new LeavesOnEntry(log));
        g.Layers[0].States[0].Behaviours.Add(new Recorder("idle", log));
        Make(g);
        _host.StepFrames(2);
        // The neighbour added after the removed behaviour still gets its enter, which it would
        // miss if the removal shifted the list under the loop.
        Assert.Equal(new[] { "enter 0", "idle enter", "idle update", "idle update" }, log);
    }

    // ---- events and instants ----

    sealed class Receiver : Component
    {
        /// <summary>
        /// The three methods differ in signature: none, a string or a float. The mark's
        /// StringArgument or FloatArgument is handed to the method that takes it.
        /// </summary>
        public readonly List<string> Calls = new();
        void OnFootstep() => Calls.Add("step");
        public void OnAnimationFinished(string what) => Calls.Add("finished " + what);
        /// <summary>
        /// The invariant culture keeps the text "volume 0.5" on machines that write a decimal
        /// comma.
        /// </summary>
        public void Volume(float v) => Calls.Add("volume " + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Shows that an event reaches more than one component on the object. It keeps a bare count, so
    /// the allocation test can use it without a growing list of its own.
    /// </summary>
    sealed class SecondReceiver : Component
    {
        public int Steps;
        public void OnFootstep() => Steps++;
    }

    [Fact]
    public void AnimationEventsCallTheNamedMethodOncePerPassOnEveryComponent()
    {
        var g = Character();
        var walk = g.Layers[0].States[1];
        walk.Events.Add(new AnimationEventMark(0.5f, "OnFootstep"));
        // Added after the footstep but due earlier, so it must be the first call recorded.
        walk.Events.Add(new AnimationEventMark(0f, "Volume") { FloatArgument = 0.5f });
        var o = new SceneObject("character");
        var r = o.AddComponent<Receiver>();
        var r2 = o.AddComponent<SecondReceiver>();
        var a = Make(g, o);
        a.SetBool("Walk", true); // keeps Walk from returning to Idle on its own
        a.Play("Walk", 0, 0f);
        // Footsteps fall at 0.5, 1.5 and 2.5, volume calls at 0, 1 and 2: three of each before
        // 2.75.
        _host.StepFrames(11); // to 2.75 passes of Walk
        Assert.Equal(3, r.Calls.Count(c => c == "step"));
        Assert.Equal(3, r.Calls.Count(c => c == "volume 0.5"));
        Assert.Equal(3, r2.Steps);
        Assert.Equal("volume 0.5", r.Calls[0]); // the moment at 0 fires as the state starts

        // A long frame passes each moment of each pass it spans, once.
        r.Calls.Clear();
        // Goes from 2.75 to 4.75 in one frame and passes the footsteps at 3.5 and 4.5.
        _host.Step(2f);
        Assert.Equal(2, r.Calls.Count(c => c == "step"));
    }

    [Fact]
    public void EventOfAStatePlayedOnceFiresOnceAtItsEndAndAMissingReceiverIsReportedOnce()
    {
        var g = Character();
        var jump = g.Layers[0].States[2];
        jump.Events.Add(new AnimationEventMark(1f, "OnAnimationFinished") { StringArgument = "jump" });
        jump.Events.Add(new AnimationEventMark(0.5f, "NobodyListens"));
        var o = new SceneObject("character");
        var r = o.AddComponent<Receiver>();
        var a = Make(g, o);
        // Without the way back to Idle the state stays past its end.
        g.Layers[0].Transitions.RemoveAt(3);
        a.SetTrigger("Jump");
        // The first frame enters Jump and the other eleven take it to 2.75 lengths. Staying past
        // the end must not fire the mark at 1 again.
        _host.StepFrames(12);
        Assert.Equal(new[] { "finished jump" }, r.Calls);
        Assert.Single(_warnings, w => w.Contains("NobodyListens"));
    }

    [Fact]
    public void InstantFiresOncePerPassOfALoopingStateAndIsReArmedOnEntry()
    {
        var g = Character();
        var behaviour = new StateInstantBehaviour();
        behaviour.Instants.Add(new StateInstant(0.5f, key: 7));
        // Disabled, so key 8 must never show up among the fired instants.
        behaviour.Instants.Add(new StateInstant(0.1f, key: 8) { Enabled = false });
        g.Layers[0].States[1].Behaviours.Add(behaviour);
        var a = Make(g);
        var fired = new List<(int key, float time)>();
        a.InstantReached += (anim, key, layer) => fired.Add((key, anim.GetCurrentState(layer).NormalizedTime));
        a.SetBool("Walk", true); // keeps Walk from returning to Idle on its own
        a.Play("Walk", 0, 0f);
        _host.StepFrames(9); // 2.0 passes
        // Exact equality is fine here because quarter-second frames land on 0.5 and 1.5 without
        // rounding. The next moment, at 2.5, has not been reached yet.
        Assert.Equal(new[] { (7, 0.5f), (7, 1.5f) }, fired);

        // Re-entering re-arms even within the same pass.
        fired.Clear();
        _host.Step(0.5f); // 2.25 -> 2.75: fires in pass 2
        a.Play("Walk", 0, 0.6f);
        // A step of no length still applies the pending Play. Walk is entered at 0.6, already
        // beyond the instant at 0.5, so the instant fires straight away with time 0.6.
        _host.Step(0f);
        Assert.Equal(new[] { 2.75f, 0.6f }, fired.Select(f => f.time));
    }

    /// <summary>
    /// Unlike event marks, an instant that is skipped over several times in one frame fires once,
    /// with the time at which the frame ended. Walk lasts 1 s, so seconds and normalised times are
    /// the same numbers here.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 0f, 1.25f })]
    [InlineData(0.5f, new[] { 1.6f })]
    public void InstantsFollowTheNormalisedTimeRules(float instant, float[] expectedTimes)
    {
        var g = Character();
        var behaviour = new StateInstantBehaviour();
        behaviour.Instants.Add(new StateInstant(instant));
        g.Layers[0].States[1].Behaviours.Add(behaviour);
        var a = Make(g);
        var fired = new List<float>();
        a.InstantReached += (anim, key, layer) => fired.Add(anim.GetCurrentState(layer).NormalizedTime);
        a.SetBool("Walk", true);
        a.Play("Walk", 0, instant == 0f ? 0f : 0.4f);
        if (instant == 0f)
        {
            // Fires at once, is re-armed in the first frame of the next pass and fires again one frame later.
            _host.Step(0f);
            _host.StepFrames(5);
        }
        else
        {
            // Jumping from 0.4 to 1.6 skips pass 0's moment; pass 1's fraction 0.6 passes it: it fires once.
            _host.Step(0f);
            _host.Step(1.2f);
            _host.Step(0.1f);
        }
        // Rounded because 0.4 + 1.2 is not exact in floating point.
        Assert.Equal(expectedTimes, fired.Select(t => MathF.Round(t, 4)));
        // Holds the pass in which the instant last fired. Both cases end with a firing in pass 1,
        // at 1.25 and at 1.6.
        Assert.Equal(instant == 0f ? 1 : 1, behaviour.Instants[0].LoopCountWhenTriggered);
    }

    [Fact]
    public void CloneGetsItsOwnGraphAndBehaviourState()
    {
        var g = Character();
        var instants = new StateInstantBehaviour { Instants = { new StateInstant(0.5f) } };
        g.Layers[0].States[1].Behaviours.Add(instants);
        var template = _host.Runtime.Templates.Create("worker");
        template.AddComponent<StateAnimator>().Graph = g;

        var first = SceneObject.Clone(template).GetComponent<StateAnimator>()!;
        var second = SceneObject.Clone(template).GetComponent<StateAnimator>()!;
        // The graph holds running state, such as which instants have fired. Clones that shared it
        // would trigger each other's instants.
        Assert.NotSame(first.Graph, second.Graph);
        first.SetBool("Walk", true);
        // The first frame enters Walk and the other three bring it to 0.75, past the instant at
        // 0.5. Only the first clone's instant may be marked, not the second's and not the
        // template's.
        _host.StepFrames(4);
        Assert.Equal("Walk", first.GetCurrentStateName(0));
        Assert.Equal("Idle", second.GetCurrentStateName(0));
        var firstInstant = ((StateInstantBehaviour)first.Graph!.Layers[0].States[1].Behaviours[0]).Instants[0];
        var secondInstant = ((StateInstantBehaviour)second.Graph!.Layers[0].States[1].Behaviours[0]).Instants[0];
        Assert.True(firstInstant.IsTriggered);
        Assert.False(secondInstant.IsTriggered);
        Assert.False(instants.Instants[0].IsTriggered);
    }

    // ---- steady state ----

    [Fact]
    public void SteppingAnimatorsWithTransitionsAndEventsAllocatesNothing()
    {
        var animators = new List<StateAnimator>();
        for (int i = 0; i < 50; i++)
        {
            var g = Character();
            g.Layers[0].States[1].Events.Add(new AnimationEventMark(0.5f, "OnFootstep"));
            g.Layers[0].States[1].Behaviours.Add(new StateInstantBehaviour { Instants = { new StateInstant(0.3f) } });
            var o = new SceneObject("c" + i);
            o.AddComponent<SecondReceiver>();
            animators.Add(Make(g, o));
        }
        _host.FrameDelta = 1f / 60f;
        void Run(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                for (int i = 0; i < animators.Count; i++)
                {
                    // Flips Walk every 40 frames, with odd and even animators in opposite phase,
                    // so transitions both ways keep happening while bytes are counted.
                    animators[i].SetBool("Walk", (f / 40 + i) % 2 == 0);
                    // With 50 animators this sets one trigger in each frame, spreading the jumps
                    // over the run.
                    if (f % 50 == i % 50) animators[i].SetTrigger("Jump");
                }
                _host.Step();
            }
        }
        // Warm-up: one-time costs such as JIT compilation and first-use caches fall here and stay
        // out of the measured run, which repeats the same pattern.
        Run(240);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(240);
        // Counts managed bytes allocated on this thread only, and a single byte fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
