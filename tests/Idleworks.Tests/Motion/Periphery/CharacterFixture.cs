/*
 * Builds, in code, the animated character that the tests hand to the controllers. Character
 * assembles the scene object with its hand and backpack and gives its animator a graph from Graph,
 * which in turn makes each state through State. Every call creates new objects, so characters
 * share no graph, state or behaviour instance. Item makes a carryable object whose height is
 * reported by TallItem.
 */
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using static Idleworks.Engine.Animation.AnimatorConditionMode;

namespace Idleworks.Tests.Motion.Periphery;

/// <summary>
/// A character animator as level data would give it: the driver's parameters, a base layer (idle, run, fall), an upper
/// layer of additive actions (punch, throw, pick-up) over "Inactive", and a third layer whose behaviour must not report.
/// Each state carries its behaviour.
/// </summary>
internal static class CharacterFixture
{
    /// <summary>
    /// The transitions below refer to these parameters by plain string, so a name changed here must
    /// be changed there too.
    /// </summary>
    static readonly string[] Bools = { "Run", "RunLeft", "RunRight", "WalkBlocked", "Lasso", "Active", "Dangling", "DangleGrab", "LevelWon", "LevelLost" };
    static readonly string[] Triggers =
    {
        "Sprint", "SprintL2", "SprintL3", "HitLeft", "HitRight", "HitSmallLeft", "HitSmallRight", "Fall", "SlideFall", "Slide",
        "SlipFall", "Punch", "PunchLeft", "PunchRight", "Strong Punch", "Kick", "Throw", "ThrowBack", "PickUp",
    };

    public static AnimatorGraph Graph()
    {
        var g = new AnimatorGraph();
        // Parameters of both kinds go into one list and differ only in their type: a bool holds
        // its value until it is set again, while a trigger is used up by the transition it fires.
        foreach (var b in Bools) g.Parameters.Add(new AnimatorParameter(b, AnimatorParameterType.Bool));
        foreach (var t in Triggers) g.Parameters.Add(new AnimatorParameter(t, AnimatorParameterType.Trigger));
        g.Parameters.Add(new AnimatorParameter("RunSpeed", AnimatorParameterType.Float) { DefaultFloat = 1f });
        g.Parameters.Add(new AnimatorParameter("Random", AnimatorParameterType.Float));

        var body = new AnimatorLayer("Base") { DefaultState = "IdleAnim" };
        body.States.Add(State("IdleAnim", 1f, true, new CIdleState()));
        body.States.Add(State("Run", 1f, true, new CRunState()));
        body.States.Add(State("Fall", 1f, false, new CFallState()));
        // Run names both a state and a bool. The pair of transitions makes the state follow the
        // flag: set, it leaves IdleAnim for Run, and cleared, it goes back.
        body.Transitions.Add(new AnimatorTransition("IdleAnim", "Run", new AnimatorCondition("Run", If)));
        body.Transitions.Add(new AnimatorTransition("Run", "IdleAnim", new AnimatorCondition("Run", IfNot)));
        // The "*" source lets the Fall trigger interrupt idling or running without a transition
        // from each.
        body.Transitions.Add(new AnimatorTransition("*", "Fall", new AnimatorCondition("Fall", If)));
        // No condition is given, so the exit time alone ends the fall, after its one-second clip.
        // If Run is still set, the character then passes through IdleAnim back to Run.
        body.Transitions.Add(new AnimatorTransition("Fall", "IdleAnim") { HasExitTime = true });
        g.Layers.Add(body);

        var upper = new AnimatorLayer("Upper") { DefaultState = "Inactive" };
        upper.States.Add(State("Inactive", 1f, true, new CInactiveState()));
        upper.States.Add(State("Punch", 0.5f, false, new CPunchState()));
        upper.States.Add(State("Throw", 0.5f, false, new CThrowState()));
        upper.States.Add(State("PickUp", 1f, false, new CPickUpState()));
        // Each word serves as both state name and trigger name, so an action added here needs an
        // entry in Triggers and a state of the same name. Every action starts from Inactive and
        // returns there when its clip ends, so one action cannot cut another short.
        foreach (var action in new[] { "Punch", "Throw", "PickUp" })
        {
            upper.Transitions.Add(new AnimatorTransition("Inactive", action, new AnimatorCondition(action, If)));
            upper.Transitions.Add(new AnimatorTransition(action, "Inactive") { HasExitTime = true });
        }
        g.Layers.Add(upper);

        var face = new AnimatorLayer("Face") { DefaultState = "Blink" };
        // A behaviour of a kind that the other layers do not use makes any report from this layer
        // recognisable.
        face.States.Add(State("Blink", 1f, true, new CSprintState()));
        g.Layers.Add(face);
        return g;
    }

    /// <summary>
    /// The behaviour is attached to this one state, so pass a new instance for each state.
    /// </summary>
    static AnimatorState State(string name, float length, bool loop, AnimatorStateBehaviour behaviour)
    {
        var s = new AnimatorState(name, length, loop);
        s.Behaviours.Add(behaviour);
        return s;
    }

    /// <summary>A character with its animator, listener and driver, a right hand and a backpack on its back.</summary>
    public static CAnimated Character(PeripheryRig rig, out StateAnimator animator)
    {
        var root = new SceneObject("Runner");
        var hand = PeripheryRig.At("HandRight", new Vector3(0.4f, 1f, 0.3f), root.Transform);
        var backpack = PeripheryRig.At("Backpack", new Vector3(0, 1.2f, -0.3f), root.Transform);
        // A lambda may not assign an out parameter, so the animator goes through this local. Add
        // runs the setup before it returns, so the local is set by the time it is read.
        StateAnimator a = null!;
        var animated = rig.Add<CAnimated>(root, c =>
        {
            // These components are added inside the setup, while activation is held back, so the
            // animator with its graph and the listener already exist when the creation hook of
            // CAnimated runs.
            a = root.AddComponent<StateAnimator>();
            a.Graph = Graph();
            root.AddComponent<CAnimationEventListener>();
            c.HandRight = hand;
            c.Backpack = backpack.Transform;
        });
        animator = a;
        return animated;
    }

    public static SceneObject Item(string name, Vector3 at, float height = 0.2f)
    {
        var o = PeripheryRig.At(name, at);
        // The height is set after AddComponent has returned, so code that runs during the
        // component's creation still sees the default of 0.2.
        o.AddComponent<TallItem>().Height = height;
        return o;
    }
}

/// <summary>A carryable item of a given height.</summary>
public sealed class TallItem : CItem
{
    public float Height = 0.2f;
    /// <summary>
    /// Reads the field on each call, so a height changed later takes effect at once.
    /// </summary>
    public override float GetHeight() => Height;
}
