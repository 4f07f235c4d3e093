/*
 * Runs the simulation frame by frame and checks how bodies land, rest, bounce, push, sleep and
 * report contacts. Most tests lay a floor with its top at height 0, let Drop create a shape with a
 * dynamic body, and advance the rig before looking at positions, sleep state or a ContactLog.
 * Bounds are ranges rather than exact values, because a solver settles near the ideal pose and not
 * precisely on it.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.Physics;

public sealed class CollisionTests : IDisposable
{
    readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    public enum Shape { Box, TiltedBox, Sphere, LyingCapsule }

    /// <summary>
    /// The object is named after its shape, and contact log entries such as "c-enter:Sphere" depend
    /// on that name. Each shape comes to rest with its centre 0.5 above the floor, the capsule
    /// because it lies along X with radius 0.5, so one height check serves them all.
    /// </summary>
    static SceneObject Drop(Shape shape, float height)
    {
        var o = PhysicsRig.At(shape.ToString(), new Vector3(0f, height, 0f));
        switch (shape)
        {
            case Shape.Box: PhysicsRig.Box(o, Vector3.One); break;
            case Shape.TiltedBox:
                PhysicsRig.Box(o, Vector3.One);
                o.Transform.Rotation = Transform.EulerToQuaternion(new Vector3(0f, 20f, 30f));
                break;
            case Shape.Sphere: PhysicsRig.Sphere(o, 0.5f); break;
            case Shape.LyingCapsule:
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.5f;
                c.Height = 2f;
                c.Direction = CapsuleAxis.X;
                break;
        }
        PhysicsRig.Body(o);
        return o;
    }

    [Theory]
    [InlineData(Shape.Box)]
    [InlineData(Shape.TiltedBox)]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.LyingCapsule)]
    public void FallsOntoTheFloorAndComesToRest(Shape shape)
    {
        PhysicsRig.Floor();
        var o = Drop(shape, 3f);
        var body = o.GetComponent<RigidBody>()!;
        var log = o.AddComponent<ContactLog>();

        _rig.Seconds(4f);

        Assert.InRange(o.Transform.Position.Y, 0.47f, 0.52f);
        Assert.True(body.Velocity.Length() < 0.05f, "still moving at " + body.Velocity);
        Assert.True(body.IsSleeping);
        if (shape == Shape.TiltedBox)
        {
            // It landed on an edge and tipped over onto a face.
            var up = Vector3.Transform(Vector3.UnitY, o.Transform.Rotation);
            // Whichever face it lands on, one local axis must end up vertical. The absolute values
            // accept it pointing down as well as up.
            var faceUp = MathF.Max(MathF.Abs(up.Y), MathF.Max(MathF.Abs(Vector3.Transform(Vector3.UnitX, o.Transform.Rotation).Y),
                MathF.Abs(Vector3.Transform(Vector3.UnitZ, o.Transform.Rotation).Y)));
            Assert.True(faceUp > 0.99f, "resting on an edge: " + faceUp);
        }
        // One enter and no exit mean the contact held from landing to rest, even while the tilted
        // box tipped over.
        Assert.Equal(1, log.Count("c-enter:floor"));
        Assert.Equal(0, log.Count("c-exit:floor"));
        Assert.True(log.Count("c-stay:floor") > 100);
    }

    [Fact]
    public void ContactReportsTheOtherSideItsBodyAndTheImpact()
    {
        var floor = PhysicsRig.Floor();
        var ball = Drop(Shape.Sphere, 3f);
        var ballLog = ball.AddComponent<ContactLog>();
        var floorLog = floor.Owner.AddComponent<ContactLog>();
        _rig.Frames(80);

        Assert.Equal(1, floorLog.Count("c-enter:Sphere"));
        var c = floorLog.LastContact;
        Assert.Same(ball.GetComponent<RigidBody>(), c.OtherBody);
        Assert.Same(ball, c.OtherObject);
        // The normal points toward the object receiving the report: down for the floor, up for the
        // ball.
        Assert.True(Vector3.Dot(c.Normal, Vector3.UnitY) < -0.99f, "normal from the ball toward the floor: " + c.Normal);
        // The floor has no body, so the ball sees null here and must identify it by other means.
        Assert.Null(ballLog.LastContact.OtherBody);
        Assert.True(Vector3.Dot(ballLog.LastContact.Normal, Vector3.UnitY) > 0.99f);
        Assert.InRange(ballLog.LastContact.Point.Y, -0.02f, 0.02f);
    }

    [Fact]
    public void LiftedAwayTheContactEnds()
    {
        PhysicsRig.Floor();
        var box = Drop(Shape.Box, 0.6f);
        var log = box.AddComponent<ContactLog>();
        _rig.Seconds(1.5f);
        Assert.True(box.GetComponent<RigidBody>()!.IsSleeping);

        // The box is asleep when its transform is set directly, so the world has to notice the
        // move, end the contact and wake the body.
        box.Transform.Position = new Vector3(0f, 5f, 0f);
        _rig.Frames(2);

        Assert.Equal(new[] { "c-enter:floor", "c-stay...:floor", "c-exit:floor" }, log.Compact());
        Assert.True(box.Transform.Position.Y < 5f, "a placed body wakes up and falls again");
    }

    [Fact]
    public void AFloorSwitchedOffWakesWhatRestsOnIt()
    {
        var floor = PhysicsRig.Floor();
        var box = Drop(Shape.Box, 0.6f);
        _rig.Seconds(1.5f);
        Assert.True(box.GetComponent<RigidBody>()!.IsSleeping);

        // Nothing touches the sleeping box itself; losing its support must wake it. A centre below
        // 0 is out of reach while the floor holds, since resting there keeps it at 0.5.
        floor.Owner.SetActive(false);
        _rig.Frames(30);

        Assert.True(box.Transform.Position.Y < 0f);
    }

    [Fact]
    public void FastBallDoesNotPassThroughAThinFloor()
    {
        PhysicsRig.Floor(0f, thickness: 0.05f);
        var ball = Drop(Shape.Sphere, 3f);
        ball.Transform.LocalScale = new Vector3(0.2f); // radius 0.1
        // At this speed the ball covers 2 m in a hundredth of a second, ten times its own diameter
        // and far more than the floor's 0.05, so checking only end positions could miss the floor.
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, -200f, 0f);

        _rig.Frames(30);

        Assert.InRange(ball.Transform.Position.Y, 0.05f, 0.2f);
    }

    [Theory]
    [InlineData(0f, 0f, 0.55f)]
    [InlineData(0.8f, 0.8f, 5f)]
    public void BouncinessDecidesHowHighItComesBack(float bounce, float minRebound, float maxRebound)
    {
        var floor = PhysicsRig.Floor();
        // Floor and ball get the same value, so taking the larger, the smaller or the average of
        // the two gives the same bounce.
        floor.Bounciness = bounce;
        var ball = Drop(Shape.Sphere, 3f);
        ball.GetComponent<Collider>()!.Bounciness = bounce;
        float lowest = float.MaxValue, rebound = float.MinValue;
        bool landed = false;
        for (int i = 0; i < 150; i++)
        {
            _rig.Frames(1);
            float y = ball.Transform.Position.Y;
            // Heights count as rebound only once the ball has come below 0.6; otherwise the drop
            // height of 3 would be the maximum. With bounce 0.8 the ideal peak is 0.5 + 0.64 x 2.5
            // = 2.1, well inside the wide bounds.
            if (y < 0.6f) landed = true;
            lowest = MathF.Min(lowest, y);
            if (landed) rebound = MathF.Max(rebound, y);
        }
        Assert.True(landed);
        Assert.InRange(lowest, 0.4f, 0.6f);
        Assert.InRange(rebound, minRebound, maxRebound);
    }

    [Fact]
    public void KinematicBodyPushesADynamicOneAndIsNotPushedBack()
    {
        PhysicsRig.Floor();
        var crate = Drop(Shape.Box, 0.5f);
        _rig.Frames(10);
        var pusher = PhysicsRig.At("pusher", new Vector3(-2f, 0.5f, 0f));
        PhysicsRig.Box(pusher, Vector3.One);
        var body = PhysicsRig.Body(pusher, kinematic: true);

        for (int i = 0; i < 100; i++)
        {
            // The target is computed from the step number, so being held back would not shift
            // later targets. After 100 steps the pusher is at -2 + 4 = 2, its front face at 2.5,
            // which puts the crate's centre near 3.
            body.MovePosition(new Vector3(-2f + 0.04f * (i + 1), 0.5f, 0f));
            _rig.Frames(1);
        }

        Assert.Equal(2f, pusher.Transform.Position.X, 3);
        Assert.InRange(crate.Transform.Position.X, 2.9f, 3.3f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.6f);
    }

    [Fact]
    public void StackedBoxesSettleAndSleep()
    {
        PhysicsRig.Floor();
        var boxes = new List<SceneObject>();
        // Boxes start at 0.5, 1.52 and 2.54, leaving gaps of 0.02 to close. They should settle at
        // 0.5, 1.5 and 2.5, within 5 cm of the vertical axis.
        for (int i = 0; i < 3; i++) boxes.Add(Drop(Shape.Box, 0.5f + 1.02f * i));

        _rig.Seconds(4f);

        for (int i = 0; i < 3; i++)
        {
            var p = boxes[i].Transform.Position;
            Assert.InRange(p.Y, 0.45f + i, 0.55f + i);
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 0f, 0.05f);
            Assert.True(boxes[i].GetComponent<RigidBody>()!.IsSleeping);
        }
    }

    [Fact]
    public void ObjectsSwitchedOffAndOnAgainBetweenStepsBehaveAsOne()
    {
        PhysicsRig.Floor();
        var ball = Drop(Shape.Sphere, 0.5f);
        ball.GetComponent<Collider>()!.Bounciness = 0.5f;
        var body = ball.GetComponent<RigidBody>()!;
        _rig.Frames(5);
        float highest = 0f;
        for (int i = 0; i < 20; i++)
        {
            // A pooled object taken back and handed out again within one frame.
            ball.SetActive(false);
            ball.SetActive(true);
            // The speed is set after reactivation and just before the step, so each round is a
            // fresh approach at 3 m/s and the bounce should be near 0.5 x 3 = 1.5. The lower bound
            // shows that the ball still collides after being toggled.
            body.Velocity = new Vector3(0f, -3f, 0f);
            _rig.Frames(1);
            highest = MathF.Max(highest, body.Velocity.Y);
        }
        Assert.InRange(highest, 0.5f, 1.6f); // one bounce of half the approach speed, not two
        Assert.Single(_rig.World.Colliders, c => c.Owner == ball);
        // Toggling must leave no stale or doubled entry, either in the collider list or in the
        // broad phase's own count.
        Assert.Equal(_rig.World.Colliders.Count, _rig.World.BroadphaseItemCount);
    }
}
