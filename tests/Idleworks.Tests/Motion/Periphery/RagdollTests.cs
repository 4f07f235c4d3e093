/*
 * Checks how the ragdoll switches its bodies between animated and simulated, which bones it
 * registers, and how it changes joint limits, constraints and velocity. Each test calls Character
 * first, which builds the two bones and the ragdoll and fills the body and joint fields that the
 * assertions read. Tests about falling step the rig, while the others check the state straight
 * after a call, without a frame in between.
 */
using System.Numerics;
using Idleworks.Framework.Motion;

namespace Idleworks.Tests.Motion.Periphery;

/// <summary>A two-bone character (hip and head joined by a character joint, no spine) switched between animated and simulated.</summary>
public sealed class RagdollTests : IDisposable
{
    readonly PeripheryRig _rig = new();
    RigidBody _hip = null!;
    RigidBody _head = null!;
    CharacterJoint _neck = null!;

    public void Dispose() => _rig.Dispose();

    CRagdollBase Character(bool enabledOnAwake)
    {
        var root = new SceneObject("Thief");
        CRagdollBase ragdoll = null!;
        // Activation is held back until the whole skeleton is wired, because the ragdoll's
        // creation hook needs the bones, the joint and EnabledOnAwake in place.
        using (_rig.Host.Runtime.SuspendActivation())
        {
            var hip = PeripheryRig.At("Hip", new Vector3(0, 1, 0), root.Transform);
            _hip = hip.AddComponent<RigidBody>();
            hip.AddComponent<SphereCollider>().Radius = 0.2f;
            // The head is a child of the hip but is placed in world space, 0.6 m above it.
            var head = PeripheryRig.At("Head", new Vector3(0, 1.6f, 0), hip.Transform);
            _head = head.AddComponent<RigidBody>();
            head.AddComponent<SphereCollider>().Radius = 0.15f;
            _neck = head.AddComponent<CharacterJoint>();
            _neck.ConnectedBody = _hip;
            // The bounciness of 0.3 and contact distance of 0.05 are set so that a test can tell
            // whether a later change of the angle keeps them.
            _neck.Swing1Limit = new JointLimit(40f, 0.3f, 0.05f);
            ragdoll = root.AddComponent<CRagdollBase>();
            ragdoll.EnabledOnAwake = enabledOnAwake;
            ragdoll.Hip = _hip;
            ragdoll.Head = _head;
        }
        return ragdoll;
    }

    [Fact]
    public void A_character_that_starts_animated_holds_its_pose_until_the_ragdoll_is_switched_on_and_then_falls()
    {
        var ragdoll = Character(enabledOnAwake: false);
        Assert.Equal(2, ragdoll.RigidBodies.Length);
        // Animated means both flags together: kinematic, so that physics does not move the body,
        // and without gravity.
        Assert.All(ragdoll.RigidBodies, b => Assert.True(b.IsKinematic && !b.UseGravity));
        Assert.True(_neck.EnableProjection);

        _rig.Seconds(0.5f);
        Assert.Equal(1f, _hip.Position.Y, 3);

        ragdoll.ActivateRagdoll(true);
        Assert.All(ragdoll.RigidBodies, b => Assert.True(!b.IsKinematic && b.UseGravity));
        _rig.Seconds(0.5f);
        // Half a second of free fall under earth gravity covers about 1.2 m, and there is no
        // ground, so the hip drops from 1 m to below 0.
        Assert.True(_hip.Position.Y < 0f, "the hip did not fall: y = " + _hip.Position.Y);
        Assert.True(_head.Position.Y < 1f, "the head did not fall with the hip");

        ragdoll.ActivateRagdoll(false);
        var held = _hip.Position;
        _rig.Seconds(0.2f);
        // Compared exactly: the speed gained in the fall must not carry the body on once it is
        // kinematic again.
        Assert.Equal(held, _hip.Position);
    }

    [Fact]
    public void The_default_ragdoll_is_simulated_from_creation()
    {
        // No frame is stepped, so the bodies must already be simulated when Character returns.
        var ragdoll = Character(enabledOnAwake: true);
        Assert.All(ragdoll.RigidBodies, b => Assert.True(!b.IsKinematic && b.UseGravity));
    }

    [Fact]
    public void Only_the_named_bones_that_are_set_are_registered_each_with_the_joint_on_its_body()
    {
        var ragdoll = Character(enabledOnAwake: false);
        Assert.Same(_hip, ragdoll.GetBoneEntry(ERagdollBoneId.Hips)!.mRigidbody);
        // A joint belongs to the bone whose body carries it. The neck sits on the head and only
        // connects to the hip, so the hip's entry has none.
        Assert.Null(ragdoll.GetBoneEntry(ERagdollBoneId.Hips)!.Joint);
        Assert.Same(_neck, ragdoll.GetBoneEntry(ERagdollBoneId.Head)!.Joint);
        Assert.Null(ragdoll.GetBoneEntry(ERagdollBoneId.Spine));
        Assert.Same(_hip, ragdoll.GetHip());
    }

    [Fact]
    public void Limiting_a_bones_swing_applies_the_given_angles_and_keeps_bounciness_and_contact_distance()
    {
        var ragdoll = Character(enabledOnAwake: false);
        ragdoll.LimitSwingAxis(ERagdollBoneId.Head, 25f, 60f);
        // Only the angle goes from 40 to 25; the other two values are those set in Character.
        Assert.Equal(new JointLimit(25f, 0.3f, 0.05f), _neck.Swing1Limit);
        Assert.Equal(60f, _neck.Swing2Limit.Limit);

        // A bone without a joint, or one not registered, is left alone.
        ragdoll.LimitSwingAxis(ERagdollBoneId.Hips, 10f, 10f);
        ragdoll.LimitSwingAxis(ERagdollBoneId.Spine, 10f, 10f);
        // Still 25, not 10: neither of the two calls above may reach the neck by way of the hip it
        // connects to.
        Assert.Equal(25f, _neck.Swing1Limit.Limit);
    }

    [Fact]
    public void Freezing_position_x_replaces_any_other_constraint_and_limiting_velocity_drops_only_x()
    {
        var ragdoll = Character(enabledOnAwake: true);
        // Gives the hip a different constraint first, to show that freezing overwrites it instead
        // of combining the flags.
        _hip.Constraints = BodyConstraints.FreezeRotation;
        ragdoll.FreezePositionX();
        Assert.All(ragdoll.RigidBodies, b => Assert.Equal(BodyConstraints.FreezePositionX, b.Constraints));

        _hip.Constraints = BodyConstraints.None;
        _hip.Velocity = new Vector3(3, 2, 1);
        ragdoll.LimitVelocity();
        // Read without stepping a frame, so gravity has not yet changed the Y speed of 2.
        Assert.Equal(new Vector3(0, 2, 1), _hip.Velocity);
    }
}
