/*
 * Runs joint tests against a stepped physics world: limbs are built as capsules hanging from a
 * joint at their top end, then pushed, dropped or moved by hand. Limb makes each capsule with its
 * joint and hands back both, so a test can drive the body and read the joint's swing angle and
 * anchor gap. Every test steps through the shared rig, which lives for one test and is disposed
 * after it.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.Physics;

public sealed class JointTests : IDisposable
{
    readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>A limb hanging from <paramref name="parent"/> (or the world) with its top end at <paramref name="top"/>.</summary>
    static CharacterJoint Limb(string name, Vector3 top, RigidBody? parent, float limit, out RigidBody body)
    {
        // The capsule is 1 m tall and centred on its object, so the object sits 0.5 m below the
        // top and the local anchor (0, 0.5, 0) lands exactly on it.
        var o = PhysicsRig.At(name, top - new Vector3(0f, 0.5f, 0f));
        var cap = o.AddComponent<CapsuleCollider>();
        cap.Radius = 0.15f;
        cap.Height = 1f;
        body = PhysicsRig.Body(o);
        var j = o.AddComponent<CharacterJoint>();
        j.ConnectedBody = parent;
        j.Anchor = new Vector3(0f, 0.5f, 0f);
        j.Axis = Vector3.UnitY;
        j.SwingAxis = Vector3.UnitX;
        j.Swing1Limit = new JointLimit(limit);
        j.Swing2Limit = new JointLimit(limit);
        j.EnableProjection = true;
        return j;
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void APushedLimbStaysOnItsAnchorAndInsideItsCone(float limit)
    {
        var joint = Limb("arm", new Vector3(0f, 5f, 0f), null, limit, out var arm);
        _rig.Frames(1);
        arm.AddForce(new Vector3(8f, 0f, 3f), ForceKind.VelocityChange);

        float widest = 0f, worstGap = 0f;
        // The extremes are sampled after each of the 150 steps (3 s), because a look at the final
        // pose alone would miss a brief overshoot.
        for (int i = 0; i < 150; i++)
        {
            _rig.Frames(1);
            widest = MathF.Max(widest, joint.CurrentSwingDegrees);
            worstGap = MathF.Max(worstGap, joint.AnchorGap);
        }

        // The lower bound matters too: with a 30 degree limit the widest swing must lie in 25 to
        // 34, which proves the push really drove the limb to its cone.
        Assert.InRange(widest, limit - 5f, limit + 4f);
        Assert.True(worstGap < 0.05f, "anchor drifted " + worstGap);
        var top = arm.Transform.TransformPoint(new Vector3(0f, 0.5f, 0f));
        Assert.True(Vector3.Distance(top, new Vector3(0f, 5f, 0f)) < 0.05f);
    }

    [Fact]
    public void AChainOfBodiesFallsTogetherWithoutItsLinkedPartsColliding()
    {
        PhysicsRig.Floor();
        var hipsObj = PhysicsRig.At("hips", new Vector3(0f, 3f, 0f));
        PhysicsRig.Box(hipsObj, new Vector3(0.6f, 0.4f, 0.4f));
        var hips = PhysicsRig.Body(hipsObj, mass: 3f);
        // The legs overlap the hips at the joints, as a ragdoll's do.
        var left = Limb("leftLeg", new Vector3(-0.2f, 3.1f, 0f), hips, 70f, out var leftBody);
        var right = Limb("rightLeg", new Vector3(0.2f, 3.1f, 0f), hips, 70f, out _);
        var hipsLog = hipsObj.AddComponent<ContactLog>();

        _rig.Frames(1);
        hips.AddForce(new Vector3(3f, 2f, 6f), ForceKind.VelocityChange);
        _rig.Seconds(4f);

        // The floor may well appear in this log; the capital L in "Leg" picks out just the two
        // limbs.
        Assert.DoesNotContain(hipsLog.Events, e => e.Contains("Leg", StringComparison.Ordinal));
        foreach (var j in new[] { left, right })
        {
            Assert.True(j.AnchorGap < 0.08f, j.Name + " came loose: " + j.AnchorGap);
            Assert.True(j.CurrentSwingDegrees < 75f, j.Name + " bent " + j.CurrentSwingDegrees);
            var p = j.Transform.Position;
            // One sum covers all three axes, since a NaN or infinity in any of them leaves the sum
            // non-finite.
            Assert.True(float.IsFinite(p.X + p.Y + p.Z));
            // A leg's centre rests at about 0.15 m when lying flat (its radius) and at 0.5 m when
            // upright.
            Assert.InRange(p.Y, 0.1f, 0.8f);
        }
        Assert.InRange(hipsObj.Transform.Position.Y, 0.15f, 1.2f);
        Assert.True(leftBody.Velocity.Length() < 0.2f);
    }

    [Fact]
    public void KinematicLimbsFollowTheirAnimationUntilLetGo()
    {
        var joint = Limb("arm", new Vector3(0f, 5f, 0f), null, 45f, out var arm);
        arm.IsKinematic = true;
        arm.UseGravity = false;
        _rig.Frames(1);
        arm.Transform.Position = new Vector3(3f, 4.5f, 0f); // the animation moved it away from the anchor
        _rig.Frames(5);
        Assert.Equal(new Vector3(3f, 4.5f, 0f), arm.Transform.Position);

        // Centre 4.5 puts the top end back on the anchor at height 5, so the joint starts without
        // a gap when the body is released.
        arm.Transform.Position = new Vector3(0f, 4.5f, 0f);
        arm.IsKinematic = false;
        arm.UseGravity = true;
        _rig.Seconds(1f);
        Assert.True(joint.AnchorGap < 0.05f);
        Assert.InRange(arm.Transform.Position.Y, 4.4f, 4.6f);
    }
}
