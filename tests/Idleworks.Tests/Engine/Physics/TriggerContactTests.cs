/*
 * Tests which trigger events are sent, to whom, in what order and at which step. The constructor
 * places a trigger zone reaching 1 m from the origin and a kinematic visitor 5 m away, each with a
 * contact log; tests then move, disable, destroy or reparent objects between frames and compare
 * the logs. WalkIn is the common start: it brings the visitor inside and runs the one step that
 * sends the enters. Further cases cover fast bodies, teleports, and callbacks that alter the scene
 * or throw.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.Physics;

public sealed class TriggerContactTests : IDisposable
{
    readonly PhysicsRig _rig = new();
    readonly ContactLog _zone;
    readonly ContactLog _visitor;
    readonly SceneObject _visitorObj;

    public TriggerContactTests()
    {
        var zone = PhysicsRig.At("zone", Vector3.Zero);
        PhysicsRig.Box(zone, new Vector3(2f, 2f, 2f), trigger: true);
        _zone = zone.AddComponent<ContactLog>();
        _visitorObj = PhysicsRig.At("visitor", new Vector3(-5f, 0f, 0f));
        PhysicsRig.Sphere(_visitorObj, 0.5f);
        // The zone itself has no body, so it is the visitor's body that lets this pair report.
        PhysicsRig.Body(_visitorObj, kinematic: true);
        _visitor = _visitorObj.AddComponent<ContactLog>();
    }

    public void Dispose() => _rig.Dispose();

    void WalkIn()
    {
        // Steps outside the zone first, then moves in, so the enter falls on the single step below
        // and no stay has been sent when this returns.
        _rig.Frames(2);
        _visitorObj.Transform.Position = Vector3.Zero;
        _rig.Frames(1);
    }

    [Fact]
    public void EnterOnceStayEveryStepExitOnceOnBothSides()
    {
        _rig.Frames(3);
        Assert.Empty(_zone.Events);

        WalkIn();
        _rig.Frames(3);
        // The sphere now spans 0.4 to 1.4 on x and the zone ends at 1, so this step counts as a
        // fourth stay after the three above.
        _visitorObj.Transform.Position = new Vector3(0.9f, 0f, 0f); // still touching the zone's face
        _rig.Frames(1);
        _visitorObj.Transform.Position = new Vector3(5f, 0f, 0f);
        // Three steps after leaving, so a repeated exit would show up in the lists.
        _rig.Frames(3);

        var expectedZone = new[] { "enter:visitor", "stay:visitor", "stay:visitor", "stay:visitor", "stay:visitor", "exit:visitor" };
        Assert.Equal(expectedZone, _zone.Events);
        Assert.Equal(new[] { "enter:zone", "stay:zone", "stay:zone", "stay:zone", "stay:zone", "exit:zone" }, _visitor.Events);
    }

    [Fact]
    public void AListenerAddedToAnObjectWithoutOneHearsTheOverlapItJoins()
    {
        var quiet = PhysicsRig.At("quiet", new Vector3(5f, 0f, 5f));
        PhysicsRig.Sphere(quiet, 0.5f);
        PhysicsRig.Body(quiet, kinematic: true);
        _rig.Frames(2);
        quiet.Transform.Position = Vector3.Zero;
        // The enter goes out during these steps, while the object has no listener to hear it.
        _rig.Frames(2);

        var late = quiet.AddComponent<ContactLog>();
        _rig.Frames(1);

        // The late listener gets the ongoing stay only; the missed enter is not sent again.
        Assert.Equal(new[] { "stay:zone" }, late.Events);
    }

    public enum Leave { DeactivateVisitor, DisableVisitorCollider, DestroyVisitorNow, DeactivateZone, DisableZoneCollider }

    [Theory]
    [InlineData(Leave.DeactivateVisitor, true, false)]
    [InlineData(Leave.DisableVisitorCollider, true, true)]
    [InlineData(Leave.DestroyVisitorNow, true, false)]
    [InlineData(Leave.DeactivateZone, false, true)]
    [InlineData(Leave.DisableZoneCollider, true, true)]
    public void SwitchingOffMidOverlapSendsTheExitsAtOnce(Leave how, bool zoneHearsExit, bool visitorHearsExit)
    {
        WalkIn();
        _rig.Frames(2);
        // Drops the enter and stays, so that whatever is logged from here on results from the
        // switch-off.
        _zone.Events.Clear();
        _visitor.Events.Clear();

        switch (how)
        {
            case Leave.DeactivateVisitor: _visitorObj.SetActive(false); break;
            case Leave.DisableVisitorCollider: _visitorObj.GetComponent<Collider>()!.Enabled = false; break;
            case Leave.DestroyVisitorNow: SceneObject.DestroyImmediate(_visitorObj); break;
            case Leave.DeactivateZone: _zone.Owner.SetActive(false); break;
            case Leave.DisableZoneCollider: _zone.Owner.GetComponent<Collider>()!.Enabled = false; break;
        }

        // Before any further step: the partners already know.
        Assert.Equal(zoneHearsExit ? new[] { "exit:visitor" } : Array.Empty<string>(), _zone.Events);
        Assert.Equal(visitorHearsExit ? new[] { "exit:zone" } : Array.Empty<string>(), _visitor.Events);

        // Later steps must neither repeat the exit nor go on sending stays for the dead pair.
        _rig.Frames(3);
        Assert.Equal(zoneHearsExit ? 1 : 0, _zone.Events.Count);
        Assert.Equal(visitorHearsExit ? 1 : 0, _visitor.Events.Count);
    }

    [Fact]
    public void SwitchedBackOnInsideTheZoneEntersAgain()
    {
        WalkIn();
        _visitorObj.SetActive(false);
        _rig.Frames(2);
        _visitorObj.SetActive(true);
        _rig.Frames(2);
        // Coming back is a fresh contact: although the visitor never moved, it gets a new enter
        // and not a resumed stay.
        Assert.Equal(new[] { "enter:visitor", "exit:visitor", "enter:visitor", "stay...:visitor" }, _zone.Compact());
    }

    [Fact]
    public void DestroyAtEndOfFrameSendsTheExitThatFrame()
    {
        WalkIn();
        SceneObject.Destroy(_visitorObj);
        _rig.Frames(1);
        // Only the last entry and the exit count are checked, because the object still lives
        // during the frame and may log a stay before its exit.
        Assert.Equal("exit:visitor", _zone.Events[^1]);
        Assert.Equal(1, _zone.Count("exit:visitor"));
    }

    [Fact]
    public void CollidersWithoutBodiesNeverReportEachOther()
    {
        // The wall overlaps the zone, but neither has a body, and the visitor is still far away,
        // so any event here would come from that pair.
        var wall = PhysicsRig.At("wall", Vector3.Zero);
        PhysicsRig.Box(wall, Vector3.One);
        _rig.Frames(3);
        Assert.Empty(_zone.Events);
    }

    [Fact]
    public void ListenersOnTheBodyObjectHearColliderOnAChild()
    {
        // The body sits on the parent and the only collider on the child, which separates the two
        // roles a listener can have.
        var root = PhysicsRig.At("carrier", new Vector3(-5f, 0f, 0f));
        PhysicsRig.Body(root, kinematic: true);
        var rootLog = root.AddComponent<ContactLog>();
        var child = new SceneObject("hand", root.Transform);
        PhysicsRig.Sphere(child, 0.3f);
        var childLog = child.AddComponent<ContactLog>();

        _rig.Frames(1);
        root.Transform.Position = Vector3.Zero;
        _rig.Frames(1);

        Assert.Equal(new[] { "enter:zone" }, rootLog.Events);
        Assert.Equal(new[] { "enter:zone" }, childLog.Events);
        // The zone is told about the collider, so it logs the child's name and not that of the
        // body's object.
        Assert.Contains("enter:hand", _zone.Events);
    }

    [Fact]
    public void AColliderMovedUnderABodyOrOutFromUnderItChangesSidesAtTheNextStep()
    {
        var carrier = PhysicsRig.At("carrier", new Vector3(0f, 0f, 5f));
        PhysicsRig.Body(carrier, kinematic: true);
        var part = PhysicsRig.At("part", Vector3.Zero);
        PhysicsRig.Sphere(part, 0.3f);
        var log = part.AddComponent<ContactLog>();
        _rig.Frames(3);
        Assert.Empty(log.Events);

        // The bodies stay as they were; only the hierarchy changes.
        part.Transform.SetParent(carrier.Transform);
        _rig.Frames(1);
        // The carrier is 5 m away, so an enter also shows that the part kept its world position
        // when it was given a parent.
        Assert.Equal(new[] { "enter:zone" }, log.Events);

        part.Transform.SetParent(null);
        _rig.Frames(1);
        // The part has not moved; losing the body above it is enough to end the contact.
        Assert.Equal(new[] { "enter:zone", "exit:zone" }, log.Events);
    }

    [Fact]
    public void FastBodyDoesNotJumpOverAThinTrigger()
    {
        var gate = PhysicsRig.At("gate", new Vector3(10f, 0f, 0f));
        PhysicsRig.Box(gate, new Vector3(0.05f, 3f, 3f), trigger: true);
        var gateLog = gate.AddComponent<ContactLog>();
        var bullet = PhysicsRig.At("bullet", new Vector3(7.1f, 0f, 0f));
        PhysicsRig.Sphere(bullet, 0.1f);
        var body = PhysicsRig.Body(bullet, gravity: false);
        body.Velocity = new Vector3(150f, 0f, 0f); // 3 m per step, the gate is 5 cm thick

        // Four steps of 3 m take the bullet from 7.1 to about 19.1, far beyond the gate.
        _rig.Frames(4);

        Assert.True(bullet.Transform.Position.X > 12f);
        // One enter and one exit with no stay between them: the contact lasts a single step.
        Assert.Equal(new[] { "enter:bullet", "exit:bullet" }, gateLog.Events);
    }

    [Fact]
    public void TeleportAcrossATriggerIsAJumpNotAPath()
    {
        var gate = PhysicsRig.At("gate", new Vector3(0f, 0f, 10f));
        PhysicsRig.Box(gate, new Vector3(3f, 3f, 0.05f), trigger: true);
        var gateLog = gate.AddComponent<ContactLog>();
        var item = PhysicsRig.At("item", new Vector3(0f, 0f, 7f));
        PhysicsRig.Sphere(item, 0.1f);
        PhysicsRig.Body(item, gravity: false);
        _rig.Frames(1);

        // Crosses the gate at z = 10 by assignment, not by velocity. Both ends are 3 m away from
        // it, so neither position touches the gate.
        item.Transform.Position = new Vector3(0f, 0f, 13f);
        _rig.Frames(3);

        Assert.Empty(gateLog.Events);
    }

    [Fact]
    public void SwitchingOffAPartnerInsideACallbackDropsItsUnsentEnterAndItsExit()
    {
        var second = PhysicsRig.At("second", new Vector3(-5f, 0f, 0f));
        PhysicsRig.Sphere(second, 0.5f);
        PhysicsRig.Body(second, kinematic: true);
        var secondLog = second.AddComponent<ContactLog>();
        var visitors = new[] { _visitorObj, second };
        _zone.OnEnter = other =>
        {
            // Whoever is announced first sends the other one away.
            foreach (var v in visitors)
                if (v != other.Owner) v.GetComponent<Collider>()!.Enabled = false;
        };

        _rig.Frames(1);
        // Both visitors move in before the same step, so both enters are due together and the
        // first callback runs while the other is still unsent.
        _visitorObj.Transform.Position = new Vector3(0.2f, 0f, 0f);
        second.Transform.Position = new Vector3(-0.2f, 0f, 0f);
        _rig.Frames(3);

        Assert.Single(_zone.Events, e => e.StartsWith("enter:", StringComparison.Ordinal));
        Assert.DoesNotContain(_zone.Events, e => e.StartsWith("exit:", StringComparison.Ordinal));
        // The order of the two enters is not fixed by this test, so the winner's name is read from
        // the log and the other checks follow from it.
        string first = _zone.Events[0]["enter:".Length..];
        Assert.All(_zone.Events, e => Assert.EndsWith(":" + first, e));
        var sentAway = first == "visitor" ? secondLog : _visitor;
        // The one sent away hears nothing either: with no enter delivered, there is no exit to
        // pair with it.
        Assert.Empty(sentAway.Events);
    }

    sealed class Thrower : Component, ITriggerListener
    {
        public void OnTriggerEntered(Collider other) => throw new InvalidOperationException("listener failure");
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillHear()
    {
        // Joins the zone's existing log on the same object, so one contact has to reach a listener
        // that throws and others that do not.
        _zone.Owner.AddComponent<Thrower>();
        IReadOnlyList<string> errors;
        using (var log = new LogCapture(quiet: true))
        {
            WalkIn();
            // Taken while the capture is still open, so the list covers the step that threw.
            errors = log.Errors;
        }
        Assert.Contains("enter:visitor", _zone.Events);
        Assert.Contains("enter:zone", _visitor.Events);
        Assert.Contains(errors, e => e.Contains("listener failure", StringComparison.Ordinal));
    }
}
