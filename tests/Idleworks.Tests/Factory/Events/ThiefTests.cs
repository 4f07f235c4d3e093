/*
 * Checks how a chase ends: the thief reaches the exit and the event fails, or the player touches
 * it and the event succeeds. The constructor builds the scene and steps it, then a test calls
 * StartEvent, advances the world and reads ThiefState, the completion flags and the hip body.
 * Touch stands for the player's contact by calling the trigger listener directly, so no test has
 * to move the player. A body that is kinematic means the ragdoll is at rest; a loose one means the
 * thief is falling.
 */
using System.Numerics;
using Idleworks.Factory.Events;
using Idleworks.Factory.Identifiers;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;
using Idleworks.Tests.Factory.Workers;
using static Idleworks.Factory.Events.CThief;

namespace Idleworks.Tests.Factory.Events;

/// <summary>A thief on a walkable floor, running from (0, 0, 0) to an exit 10 m north at 3 m/s, with a ragdoll whose hip (resting at the ragdoll's origin) is its only body.</summary>
public sealed class ThiefTests : IDisposable
{
    readonly WorkerRig _rig;
    /// <summary>
    /// These three are filled by the setup callback in the constructor, before any test body runs.
    /// </summary>
    CThief _thief = null!;
    RigidBody _hip = null!;
    Collider _player = null!;

    public ThiefTests()
    {
        _rig = WorkerRig.Create(r =>
        {
            var looks = new SceneObject("Looks");
            looks.AddComponent<CCamLookManager>();
            var o = new SceneObject("Thief");
            // The object stays inactive until its speed, way points and ragdoll are set, so its
            // components do not wake half configured.
            o.SetActive(false);
            var agent = o.AddComponent<NavAgent>();
            agent.Acceleration = 40f;
            agent.Radius = 0.35f;
            o.AddComponent<CNavmeshBasedMotionController>();
            o.AddComponent<CArcadeIdleAIBotPlayerAnimatorController>();
            var ragdoll = new SceneObject("Ragdoll", o.Transform);
            var hip = new SceneObject("Hip", ragdoll.Transform);
            _hip = hip.AddComponent<RigidBody>();
            var rd = ragdoll.AddComponent<CRagdollBase>();
            rd.Hip = _hip;
            rd.EnabledOnAwake = false;
            _thief = o.AddComponent<CThief>();
            _thief.InitialSpeed = 3f;
            _thief.SpawnPoints.Add(Point("Spawn", Vector3.Zero));
            _thief.ExitPoints.Add(Point("Exit", new Vector3(0f, 0f, 10f)));
            o.SetActive(true);
            var p = new SceneObject("Player") { Tag = CProductSpecificItemTags.MainPlayer };
            _player = p.AddComponent<SphereCollider>();
        });
        _rig.World.Step(3);
    }

    static CNavigationWayPointEntry Point(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.AddComponent<CNavigationWayPointEntry>();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The cast reaches the handler through its interface, and the collider passed carries the
    /// MainPlayer tag on its object.
    /// </summary>
    void Touch() => ((ITriggerListener)_thief).OnTriggerEntered(_player);

    [Fact]
    public void An_untouched_thief_runs_to_its_exit_and_escapes()
    {
        _thief.StartEvent();
        _rig.World.Step(2);
        Assert.Equal(EThiefState.Escaping, _thief.ThiefState);
        // Ten metres at 3 m/s take about 3.3 s, so 6 s leaves room for starting up and stopping.
        _rig.World.StepUntil(() => _thief.GetIsCompleted(), 6f, "the escape");
        Assert.True(_thief.GetIsFailed());
        Assert.False(_thief.GetIsSuccessed());
        Assert.True(_thief.Transform.Position.Z > 9f);
    }

    EArcadeIdleAIBotAnimatorParams EAnimState() => _thief.AnimatorController!.CurrentPlayingState;

    [Fact]
    public void A_touch_in_the_same_step_as_the_arrival_counts_as_a_catch()
    {
        _thief.StartEvent();
        _rig.World.Step(2);
        // No step runs between the touch and the arrival, so the touch comes first and the later
        // arrival must not overturn it.
        Touch();
        _thief.OnArrivedExit(null);
        _rig.World.StepUntil(() => _thief.GetIsCompleted(), 4f, "the outcome");
        Assert.True(_thief.GetIsSuccessed());
        Assert.False(_thief.GetIsFailed());
    }

    [Fact]
    public void The_slap_falls_a_moment_after_the_touch_and_the_thief_gets_up_two_seconds_later()
    {
        _thief.StartEvent();
        _rig.World.StepSeconds(0.5f);
        Assert.Equal(EArcadeIdleAIBotAnimatorParams.ThiefWalking, EAnimState());
        Touch();
        _rig.World.StepUntil(() => _thief.ThiefState == EThiefState.SlapWait, 1f, "the slap");
        // Both later time checks count from this moment, not from the touch or the fall.
        float slap = EngineTime.Now;
        Assert.True(_hip.IsKinematic);
        // Kept in a local because the thief drops its own reference at the catch, while the object
        // must still be checked for destruction afterwards.
        var target = _thief.LookTarget;
        Assert.NotNull(target);
        Assert.True(CCamLookManager.Instance!.HasLookTask());

        _rig.World.StepUntil(() => !_hip.IsKinematic, 1f, "the fall");
        Assert.InRange(EngineTime.Now - slap, 0.33f, 0.4f);
        // Read as soon as the hip comes loose, before further steps change the push.
        var v = _hip.Velocity;
        Assert.InRange(v.X, -24f, 24f);
        Assert.InRange(v.Y, 36f - 1f, 84f);
        Assert.InRange(v.Z, 119f, 121f);
        Assert.False(_thief.MotionController!.GetNavMeshAgent()!.Enabled);

        _rig.World.Step(5);
        // The hip, which carries the thief's look, has flown off with the push.
        Assert.True(_hip.Transform.LocalPosition.Length() > 0.5f);

        _rig.World.StepUntil(() => _thief.GetIsCompleted(), 3f, "the catch");
        // The two seconds run from the slap, so they include the third of a second before the
        // fall.
        Assert.InRange(EngineTime.Now - slap, 2f, 2.3f);
        Assert.True(_thief.GetIsSuccessed());
        Assert.True(_hip.IsKinematic);
        // Getting up puts the hip back where it rests.
        Assert.Equal(Vector3.Zero, _hip.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, _hip.Transform.LocalRotation);
        Assert.Null(_thief.LookTarget);
        _rig.World.Step(10);
        Assert.True(target!.IsDestroyed);
        Assert.Equal(Vector3.Zero, _hip.Transform.LocalPosition);
    }

    [Fact]
    public void End_after_a_time_out_resets_the_run()
    {
        // One second covers about 3 of the 10 metres, so End interrupts a run that has no outcome
        // yet.
        _thief.StartEvent();
        _rig.World.StepSeconds(1f);
        _thief.End();
        Assert.Equal(EThiefState.Idle, _thief.ThiefState);
        Assert.False(_thief.GetIsCompleted());
        Assert.True(_hip.IsKinematic);
        // A second full run shows that End leaves the thief able to start again and reach an
        // outcome.
        _thief.StartEvent();
        _rig.World.StepUntil(() => _thief.GetIsCompleted(), 6f, "the second run");
        Assert.True(_thief.GetIsFailed());
    }
}
