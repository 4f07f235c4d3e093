/*
 * Steps physics bodies through a test rig and compares the public state of their controllers with
 * worked values. Controller builds a body with gravity off, so its velocity changes come from the
 * controller or from the test itself. A test then gives a command, steps frames and reads back the
 * eased target, the grounding pull or the body. The last class goes through an object pool
 * instead, where a body carries a separate visual until its life time ends. xUnit creates a new
 * instance per test case, so no rig state passes from one case to the next.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;

namespace Idleworks.Tests.Motion.Periphery;

/// <summary>The velocity controller at each fixed step: eased target with its turn loss, grounding pull, facing torque, shocks.</summary>
public sealed class RigidbodyControllerTests : IDisposable
{
    readonly PeripheryRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The setup callback runs after the defaults, so a test can override them. Its values have to
    /// be in place before the component loads: the test with a zero MaxSpeed relies on the load
    /// check seeing them.
    /// </summary>
    CRigidbodyController Controller(Vector3 position, Action<CRigidbodyController>? setup = null)
    {
        var obj = PeripheryRig.At("Body", position);
        var body = _rig.Add<RigidBody>(obj, b => b.UseGravity = false);
        obj.AddComponent<SphereCollider>().Radius = 0.5f;
        return _rig.Add<CRigidbodyController>(obj, c =>
        {
            c.mMainRigidBody = body;
            c.Enabled = true;
            c.MaxSpeed = 10f;
            c.MaxAcceleration = 1f;
            setup?.Invoke(c);
        });
    }

    [Fact]
    public void A_reversed_command_drops_the_target_to_zero_then_half_then_full_speed_in_the_new_direction()
    {
        var c = Controller(Vector3.Zero);
        c.TargetVelocity = new Vector3(5, 0, 0);
        _rig.Frames(1);
        // From rest the old target is a zero vector: c = 0, so half the command.
        Assert.Equal(2.5f, c.CurrentTargetVelocity.X, 3);
        _rig.Frames(1);
        Assert.Equal(5f, c.CurrentTargetVelocity.X, 3);

        // The figures fit a share of (1 + c) / 2 of the command, c being the cosine between the
        // old target and the command. Opposite directions give c = -1 and a target of 0; that zero
        // vector then gives c = 0 and -2.5; after that c = 1 gives the full -5, which holds.
        c.TargetVelocity = new Vector3(-5, 0, 0);
        var expected = new[] { 0f, -2.5f, -5f, -5f };
        foreach (var x in expected)
        {
            _rig.Frames(1);
            Assert.Equal(x, c.CurrentTargetVelocity.X, 3);
        }
    }

    /// <summary>
    /// The ground's top face lies at y = 0, so the body's y is its height. The pull starts above 2
    /// m and grows by 2.5 per metre up to 5: at 3 m it is (3 - 2) × 2.5 = 2.5, at 4 m it is 5, and
    /// at 10 m it is still 5.
    /// </summary>
    [Theory]
    [InlineData(3f, -2.5f)]
    [InlineData(2f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(4f, -5f)]
    [InlineData(10f, -5f)]
    public void The_grounding_pull_grows_with_the_height_above_the_dead_zone(float height, float expectedY)
    {
        var ground = PeripheryRig.At("Ground", new Vector3(0, -0.5f, 0));
        ground.Layer = 11;
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var c = Controller(new Vector3(0, height, 0), c =>
        {
            c.GroundingEnabled = true;
            // Layer is an index but GroundLayer is a bit mask, hence the shift. A plain 11 (binary
            // 1011) would select layers 0, 1 and 3 and miss the ground.
            c.GroundLayer = 1 << 11;
            c.EnableForceControl = false;
        });
        _rig.Frames(1);
        Assert.Equal(expectedY, c.GroundingVelocityCommand.Y, 3);
        Assert.Equal(expectedY < 0f, c.GroundingIsActive);
    }

    [Fact]
    public void A_body_already_facing_the_command_has_its_spin_stopped()
    {
        var c = Controller(Vector3.Zero);
        // The unrotated body faces +z, the same way as the command, so there is no angle left to
        // turn and the spin has to reach exactly zero within one frame.
        c.mMainRigidBody!.AngularVelocity = new Vector3(0, 3, 0);
        c.TargetVelocity = new Vector3(0, 0, 4);
        _rig.Frames(1);
        Assert.Equal(Vector3.Zero, c.mMainRigidBody.AngularVelocity);
    }

    [Fact]
    public void A_command_to_one_side_turns_the_body_toward_it()
    {
        var c = Controller(Vector3.Zero);
        c.TargetVelocity = new Vector3(4, 0, 0);
        _rig.Seconds(1f);
        var forward = c.Transform.Forward;
        Assert.True(forward.X > 0.9f, "the body does not face +x: forward = " + forward);
        Assert.True(c.mMainRigidBody!.Velocity.X > 3f, "the body is not driven toward the command");
    }

    [Fact]
    public void A_switched_off_controller_still_records_the_velocity_before_each_step_and_changes_nothing()
    {
        var c = Controller(Vector3.Zero, c => c.Enabled = false);
        c.TargetVelocity = new Vector3(5, 0, 0);
        c.mMainRigidBody!.Velocity = new Vector3(0, 0, 2);
        // The recorded velocity has to be the body's own (0, 0, 2) although the switch is off,
        // while the command of 5 must reach neither the eased target nor the body.
        _rig.Frames(3);
        Assert.Equal(new Vector3(0, 0, 2), c.GetVelocityBeforePhysicsUpdate());
        Assert.Equal(Vector3.Zero, c.CurrentTargetVelocity);
        Assert.Equal(new Vector3(0, 0, 2), c.mMainRigidBody.Velocity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shock_suspends_the_control_for_its_duration_and_then_restores_the_switch_it_found(bool enabledBefore)
    {
        var c = Controller(Vector3.Zero, c => c.Enabled = enabledBefore);
        _rig.Frames(1);
        // The push and the switching off are checked before another frame runs, so both have to
        // happen inside the call. The two later checks, at 0.4 s and 0.6 s, stand on either side
        // of the 0.5 s duration.
        c.ApplyShockForce(new Vector3(0, 0, 3), 0.5f);
        Assert.Equal(3f, c.mMainRigidBody!.Velocity.Z, 3);
        Assert.False(c.Enabled || c.EnableForceControl || c.EnableTorqueControl);

        _rig.Seconds(0.4f);
        Assert.False(c.Enabled);
        _rig.Seconds(0.2f);
        // The main switch returns to what it was, even if that was off, whereas the force and
        // torque switches end up on in both cases.
        Assert.Equal(enabledBefore, c.Enabled);
        Assert.True(c.EnableForceControl && c.EnableTorqueControl);
    }

    [Fact]
    public void Overlapping_shocks_restore_the_switch_as_it_was_before_the_first()
    {
        var c = Controller(Vector3.Zero);
        _rig.Frames(1);
        c.ApplyShockForce(Vector3.Zero, 0.3f);
        _rig.Seconds(0.1f);
        // This call finds the switch already off because of the first shock. Storing that value
        // and writing it back at 0.1 + 0.5 = 0.6 s would leave the controller off for good; the
        // checks at 0.4 s and 0.8 s both expect it on.
        c.ApplyShockForce(Vector3.Zero, 0.5f);
        _rig.Seconds(0.3f);
        Assert.True(c.Enabled);
        _rig.Seconds(0.4f);
        Assert.True(c.Enabled);
    }

    [Fact]
    public void A_max_speed_of_zero_is_refused_at_load_and_the_body_is_left_alone()
    {
        var c = Controller(Vector3.Zero, c => c.MaxSpeed = 0f);
        Assert.Contains(_rig.Logs.Errors, e => e.Contains("MaxSpeed must be above 0"));
        c.TargetVelocity = new Vector3(5, 0, 0);
        c.mMainRigidBody!.Velocity = new Vector3(1, 0, 0);
        _rig.Frames(5);
        Assert.Equal(new Vector3(1, 0, 0), c.mMainRigidBody.Velocity);
        Assert.Equal(Vector3.Zero, c.CurrentTargetVelocity);
    }
}

/// <summary>A visual that rides an invisible body for its life time, after which the body's object goes back to its pool.</summary>
public sealed class RigidbodySlaveControllerTests : IDisposable
{
    readonly PeripheryRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_visual_follows_the_body_for_its_life_time_and_the_body_then_returns_to_the_pool()
    {
        var pool = new SceneObject("Pool").AddComponent<CObjectPoolingSystem>();
        var template = new SceneObject("Chunk");
        template.AddComponent<RigidBody>().UseGravity = false;
        template.AddComponent<CRigidbodySlaveController>().ReturnToPool = true;
        template.SetActive(false);
        pool.CreatePool(template, 1);
        var visual = new SceneObject("Visual");

        var chunk = CEngineUtil.Clone(template, pool, false)!;
        var slave = chunk.GetComponent<CRigidbodySlaveController>()!;
        // The visual is assigned before activation, so the link exists when the body's first
        // active frame runs; the velocity is given afterwards.
        slave.SlaveObject = visual;
        chunk.SetActive(true);
        slave.SetVelocity(new Vector3(1, 0, 0));
        _rig.Seconds(1f);
        // The body is hidden by a zero scale rather than by deactivation, so it goes on moving and
        // the visual can copy its position.
        Assert.Equal(Vector3.Zero, chunk.Transform.LocalScale);
        Assert.Equal(chunk.Transform.Position, visual.Transform.Position);
        Assert.True(visual.Transform.Position.X > 0.9f);

        _rig.Seconds(1.1f);
        // Inactive but not destroyed is what tells a return to the pool from a plain removal.
        Assert.False(chunk.ActiveSelf);
        Assert.False(chunk.IsDestroyed);
        Assert.Empty(_rig.Logs.Errors);
    }
}
