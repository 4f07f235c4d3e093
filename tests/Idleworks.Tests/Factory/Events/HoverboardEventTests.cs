/*
 * Runs the hoverboard event from start through grant to its end and checks the board's visibility,
 * its position and the exit listener that links the two. The constructor builds a board and an
 * event as separate objects and connects them; the tests then call the event's methods directly,
 * without a scheduler.
 */
using System.Numerics;
using Idleworks.Factory.Events;
using Idleworks.Factory.Player;
using Idleworks.Factory.Vehicles;
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.Factory.Events;

/// <summary>The hoverboard event over a bare hoverboard lying outside the event's own object.</summary>
public sealed class HoverboardEventTests : IDisposable
{
    readonly FactoryRig _rig = new();
    readonly CHoverboardEvent _event;
    readonly CHoverboardEntityProcessor _board;

    public HoverboardEventTests()
    {
        CHoverboardEntityProcessor board = null!;
        CHoverboardEvent ev = null!;
        _rig.Build("Hoverboard", o => board = o.AddComponent<CHoverboardEntityProcessor>());
        _rig.Build("Hoverboard event", o =>
        {
            // The accessor is a child with no offset, so it shares this position; the board is
            // built elsewhere and must be moved here by the grant.
            o.Transform.Position = new Vector3(4f, 0f, 7f);
            ev = o.AddComponent<CHoverboardEvent>();
            ev.Machine = board.Owner;
            ev.Accessor = new SceneObject("Accessor", o.Transform);
        });
        _board = board;
        _event = ev;
        // The event decides its own finish, so getting off the board can end it.
        _event.SetEventInfo(new CSpecialEventOrderInfo { IsSlaveDecidesFinish = true });
        _rig.Host.StepFrames(2);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A delegate without subscribers is null, which counts as 0.
    /// </summary>
    int Listeners => _board.PlayerExitEvents?.GetInvocationList().Length ?? 0;

    [Fact]
    public void The_granted_board_stands_at_the_accessor_and_getting_off_it_ends_the_event()
    {
        _event.StartEvent();
        Assert.False(_board.Owner.ActiveSelf);
        _event.HoverboardState = CHoverboardEvent.EHoverboardMachineState.WaitAccess;
        _event.Granted();
        // A repeated grant must not subscribe a second time.
        _event.Granted();
        Assert.True(_board.Owner.ActiveSelf);
        Assert.Equal(new Vector3(4f, 0f, 7f), _board.Transform.Position);
        Assert.Equal(1, Listeners);
        _rig.Host.StepFrames(3);
        Assert.Equal(CHoverboardEvent.EHoverboardMachineState.MachineWorking, _event.HoverboardState);

        _board.OnPlayerExited();
        Assert.Equal(0, Listeners);
        Assert.False(_event.Owner.ActiveSelf);
        Assert.False(_board.Owner.ActiveSelf);
        Assert.False(_event.GetIsGranted());
    }

    [Fact]
    public void An_end_under_a_rider_keeps_the_board_and_drops_the_listener()
    {
        _event.StartEvent();
        _event.Granted();
        var rider = new SceneObject("Rider").AddComponent<CArcadeIdlePlayerBase>();
        // A driver on the board makes End drop the listener but leave the board active; once the
        // driver is gone, a second End hides it.
        _board.Driver = rider;
        _event.End();
        Assert.True(_board.Owner.ActiveSelf);
        Assert.Equal(0, Listeners);
        _board.Driver = null;
        _event.End();
        Assert.False(_board.Owner.ActiveSelf);
    }
}
