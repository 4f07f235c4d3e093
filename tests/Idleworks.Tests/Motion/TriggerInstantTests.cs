/*
 * Drives a small animator graph frame by frame and counts the trigger messages its state behaviour
 * publishes. Press builds the graph with the instants under test, the rig's host steps time, and
 * the listener list collects what was published. As a pass lasts one second, an instant of 0.5
 * falls half a second into each pass. The cases cover looping, a frame that jumps over an instant,
 * a disabled instant, and leaving and re-entering a state.
 */
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;

namespace Idleworks.Tests.Motion;

/// <summary>Trigger instants on an animator state (one pass lasts 1 s) publish once per pass of the state.</summary>
public sealed class TriggerInstantTests : IDisposable
{
    readonly MotionRig _rig = new();
    /// <summary>
    /// Field initialisers run in textual order, so the rig exists before the listener is
    /// registered. Keep this field below it.
    /// </summary>
    readonly List<CObserverArgs> _heard = MotionRig.Listen(CGameSubjects.AnimationBehaviourTriggerInstant);

    public void Dispose() => _rig.Dispose();

    static CProductSpecificAnimationTriggerInstant Instant(float at, bool enabled = true) =>
        new() { TriggerInstant = at, Enabled = enabled, Key = EAnimationTriggerKeys.PressMachine };

    /// <summary>
    /// The state under test is the layer's default, so it plays without a call to Play. "Rest" has
    /// no behaviours and serves as somewhere to go in order to leave it.
    /// </summary>
    StateAnimator Press(bool loop, params CProductSpecificAnimationTriggerInstant[] instants)
    {
        var behaviour = new CProductSpecificAnimationBehaviour();
        behaviour.TriggerInstants.AddRange(instants);
        var press = new AnimatorState("Press", 1f, loop);
        press.Behaviours.Add(behaviour);
        var layer = new AnimatorLayer("Base") { DefaultState = "Press" };
        layer.States.Add(press);
        layer.States.Add(new AnimatorState("Rest"));
        var graph = new AnimatorGraph();
        graph.Layers.Add(layer);
        var animator = new SceneObject("Press").AddComponent<StateAnimator>();
        animator.Graph = graph;
        return animator;
    }

    // instant, enabled, frame deltas (s) -> publications counted after each frame
    public static TheoryData<float, bool, float[], int[]> Sequences => new()
    {
        { 0.5f, true, new[] { 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f }, new[] { 0, 1, 1, 1, 1, 2, 2, 2, 2, 3 } },
        // At 0 it fires at once, is re-armed by the next pass's first frame and fires one frame after that.
        { 0f, true, new[] { 0.25f, 0.25f, 0.25f, 0.25f, 0.25f }, new[] { 1, 1, 1, 1, 2 } },
        // 0.4 to 1.6 in one frame: missed in the first pass, fired in the second at its 0.6.
        { 0.5f, true, new[] { 0.4f, 1.2f, 0.2f }, new[] { 0, 1, 1 } },
        { 0.5f, false, new[] { 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f }, new[] { 0, 0, 0, 0, 0, 0 } },
    };

    /// <summary>
    /// Counts are cumulative, so each array fixes the exact frame of a publication. With
    /// quarter-second frames and an instant of 0.5, the clock reaches 0.5, 1.5 and 2.5 s on frames
    /// 2, 6 and 10, where the count rises to 1, 2 and 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_looping_state_publishes_each_instant_once_per_pass(float at, bool enabled, float[] deltas, int[] counts)
    {
        var instant = Instant(at, enabled);
        var animator = Press(true, instant);
        var seen = new List<int>();
        foreach (var d in deltas)
        {
            _rig.Host.Step(d);
            seen.Add(_heard.Count);
        }
        Assert.Equal(counts, seen);
        // The typed loop variable casts each message, so arguments of another type would fail the
        // test here.
        foreach (CAnimationTriggerArgs args in _heard)
        {
            Assert.Equal((int)EAnimationTriggerKeys.PressMachine, args.TriggerKey);
            Assert.Same(animator, args.mAnimator);
        }
        // Picks out the row with the long frame. It fired at 1.6 s, in the second pass, and loops
        // count from zero, hence 1.
        if (at == 0.5f && deltas.Length == 3) Assert.Equal(1, instant.GetLoopCountWhenTriggered());
    }

    [Fact]
    public void A_state_played_once_fires_once_and_entering_it_again_rearms_every_instant_in_list_order()
    {
        var early = Instant(0.1f);
        var late = Instant(0.3f);
        late.Key = EAnimationTriggerKeys.None;
        var animator = Press(false, early, late);
        // One half-second frame passes both 0.1 and 0.3, so both publish in it, in list order. The
        // next frame runs past the end of the state and must add nothing.
        _rig.Host.Step(0.5f);
        _rig.Host.Step(1f);
        Assert.Equal(new[] { 0, -1 }, _heard.Cast<CAnimationTriggerArgs>().Select(a => a.TriggerKey));

        // Re-entry needs a real exit, so a frame is spent in Rest. Back in Press, the 0.1 and 0.3
        // s frames pass both instants again: 2 + 2 = 4 messages.
        animator.Play("Rest");
        _rig.Host.Step(0.1f);
        animator.Play("Press");
        _rig.Host.Step(0.1f);
        _rig.Host.Step(0.3f);
        Assert.Equal(4, _heard.Count);
    }
}
