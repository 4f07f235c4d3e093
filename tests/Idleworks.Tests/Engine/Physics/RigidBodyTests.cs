/*
 * Checks how a single rigid body responds to forces, torques, limits, gravity, drag, direct moves
 * and invalid numbers. Each test makes its own unit cube through Cube, changes it between frames,
 * steps the rig and compares the result with a value worked out by hand from the 0.02 s step.
 * Several tests read the body before stepping, since some changes must show at once and others
 * only after a step.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.Physics;

public sealed class RigidBodyTests : IDisposable
{
    readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Gravity is off unless asked for, unlike in the rig's own helper, so that speeds come from
    /// the tested push alone.
    /// </summary>
    static RigidBody Cube(Vector3 at, bool gravity = false, float mass = 1f)
    {
        var o = PhysicsRig.At("cube", at);
        PhysicsRig.Box(o, Vector3.One);
        return PhysicsRig.Body(o, gravity: gravity, mass: mass);
    }

    [Theory]
    [InlineData(ForceKind.Force, 0.04f)] // 4 N on 2 kg for one 0.02 s step
    [InlineData(ForceKind.Acceleration, 0.08f)]
    [InlineData(ForceKind.Impulse, 2f)]
    [InlineData(ForceKind.VelocityChange, 4f)]
    public void ForceKindsChangeVelocityAsDocumented(ForceKind kind, float expectedSpeed)
    {
        var body = Cube(Vector3.Zero, mass: 2f);
        _rig.Frames(1);
        body.AddForce(new Vector3(4f, 0f, 0f), kind);
        _rig.Frames(1);
        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
        _rig.Frames(1);
        Assert.Equal(expectedSpeed, body.Velocity.X, 4); // a force lasts one step
    }

    [Fact]
    public void TorqueFollowsTheShapesInertiaAndTurnsTheObject()
    {
        var body = Cube(Vector3.Zero);
        // Without this, drag would slow the spin and the turn below would fall short of 90
        // degrees.
        body.AngularDrag = 0f;
        _rig.Frames(1);
        body.AddTorque(new Vector3(0f, 0.5f, 0f), ForceKind.Impulse); // unit cube: I = 1/6
        // A unit cube of mass 1 has inertia (1 + 1) / 12, so 0.5 divided by 1/6 gives 3 rad/s. It
        // is read before any step, as an impulse acts on the velocity at once.
        Assert.Equal(3f, body.AngularVelocity.Y, 3);

        body.AngularVelocity = new Vector3(0f, MathF.PI / 2f, 0f);
        _rig.Seconds(1f);
        var forward = body.Transform.Forward;
        Assert.Equal(1f, forward.X, 2); // a quarter turn: forward now points right
    }

    [Fact]
    public void AngularSpeedIsCappedByItsMaximum()
    {
        var body = Cube(Vector3.Zero);
        body.MaxAngularVelocity = 5f;
        body.AddTorque(new Vector3(100f, 0f, 0f), ForceKind.VelocityChange);
        // The cap already holds before a step; the check after two steps shows that stepping does
        // not lift it, with a small margin for float rounding.
        Assert.Equal(5f, body.AngularVelocity.Length(), 3);
        _rig.Frames(2);
        Assert.True(body.AngularVelocity.Length() <= 5.0001f);
    }

    [Fact]
    public void FrozenAxesNeitherMoveNorTurn()
    {
        // Gravity pulls on the frozen y axis too, so the constraint has to withstand both the push
        // and a lasting force.
        var body = Cube(new Vector3(0f, 5f, 0f), gravity: true);
        body.Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation;
        body.AddForce(new Vector3(1f, 1f, 0f), ForceKind.VelocityChange);
        body.AddTorque(new Vector3(3f, 3f, 3f), ForceKind.VelocityChange);
        _rig.Seconds(1f);
        Assert.Equal(5f, body.Transform.Position.Y, 4);
        // The free axis still moves: 1 m/s for 1 s.
        Assert.InRange(body.Transform.Position.X, 0.9f, 1.1f);
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);
    }

    [Fact]
    public void GravityAndDragShapeTheFall()
    {
        var free = Cube(new Vector3(0f, 100f, 0f), gravity: true);
        var dragged = Cube(new Vector3(5f, 100f, 0f), gravity: true);
        dragged.Drag = 5f;
        var floating = Cube(new Vector3(10f, 100f, 0f), gravity: false);
        _rig.Seconds(1f);
        // Adding up 50 discrete steps gives about 4.8 or 5.0 m, depending on whether position or
        // velocity is advanced first; the range admits both.
        Assert.InRange(free.Transform.Position.Y, 100f - 5.1f, 100f - 4.7f); // about g/2
        // The terminal speed is about 9.81 / 5 = 1.96 m/s, and after one second the fall has all
        // but reached it.
        Assert.InRange(-dragged.Velocity.Y, 1.5f, 2.2f); // near its terminal speed g / drag
        Assert.Equal(100f, floating.Transform.Position.Y);
    }

    [Fact]
    public void KinematicBodyReportsItsMoveAndIgnoresForces()
    {
        var body = Cube(Vector3.Zero, gravity: true);
        body.IsKinematic = true;
        _rig.Frames(1);
        body.AddForce(new Vector3(0f, 100f, 0f), ForceKind.VelocityChange);
        body.Transform.Position = new Vector3(0.1f, 0f, 0f);
        _rig.Frames(1);
        Assert.Equal(new Vector3(0.1f, 0f, 0f), body.Transform.Position);
        // The velocity comes from the move itself: 0.1 m in one 0.02 s step is 5 m/s.
        Assert.Equal(5f, body.Velocity.X, 3);

        body.MovePosition(new Vector3(0.3f, 0f, 0f));
        body.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f));
        _rig.Frames(1);
        Assert.Equal(0.3f, body.Transform.Position.X, 5);
        // Measured from the previous position: 0.3 - 0.1 = 0.2 m in a step gives 10 m/s, and
        // likewise 0.2 rad gives 10 rad/s.
        Assert.Equal(10f, body.Velocity.X, 3);
        Assert.Equal(10f, body.AngularVelocity.Y, 2);
    }

    [Fact]
    public void LetGoByItsAnimationABodyStartsAtRestAndTakesAPushGivenAtOnce()
    {
        var body = Cube(Vector3.Zero, gravity: false);
        body.IsKinematic = true;
        for (int i = 1; i <= 5; i++)
        {
            // Moves 0.2 m per step, so the body reports 10 m/s just before it is let go.
            body.Transform.Position = new Vector3(0.2f * i, 0f, 0f);
            _rig.Frames(1);
        }
        Assert.Equal(10f, body.Velocity.X, 3);

        // Must come before the push, because a kinematic body ignores forces.
        body.IsKinematic = false;
        body.UseGravity = true;
        body.AddForce(new Vector3(0f, 0f, 3f), ForceKind.VelocityChange);
        _rig.Frames(1);

        // The speed gained from the animation is dropped, yet the push given before the first
        // dynamic step survives and gravity already acts in that step.
        Assert.Equal(0f, body.Velocity.X, 4);
        Assert.Equal(3f, body.Velocity.Z, 4);
        Assert.True(body.Velocity.Y < 0f);
    }

    [Fact]
    public void MovePositionPlacesADynamicBody()
    {
        var body = Cube(Vector3.Zero);
        body.Velocity = new Vector3(1f, 0f, 0f);
        body.MovePosition(new Vector3(0f, 0f, 4f));
        _rig.Frames(1);
        // The move and the body's own velocity both count in the same step: z jumps to 4 while x
        // advances by 1 * 0.02.
        Assert.Equal(new Vector3(0.02f, 0f, 4f), body.Transform.Position);
    }

    [Fact]
    public void BadNumbersAreRefused()
    {
        var body = Cube(Vector3.Zero);
        body.AddForce(new Vector3(float.NaN, 0f, 0f), ForceKind.Impulse);
        body.Velocity = new Vector3(float.PositiveInfinity, 0f, 0f);
        body.MovePosition(new Vector3(0f, float.NaN, 0f));
        // Stepping several times would spread a stored NaN or infinity into the position, so zeros
        // here show that none of the three calls left a trace.
        _rig.Frames(3);
        Assert.Equal(Vector3.Zero, body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }
}
