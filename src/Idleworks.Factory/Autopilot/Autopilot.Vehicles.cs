using System.Numerics;
using Idleworks.Factory.Bus;
using Idleworks.Factory.Courier;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Player;
using Idleworks.Factory.Vehicles;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Autopilot;

// The vehicles, played as a player does: the courier's order and a load for the parked bus gathered at the makers'
// outputs (waiting there while the line makes more, feeding a line the order is short of) and carried to their
// loaders, and now and then a ride on the forklift (boarded by standing still beside it, driven with the joystick to a
// candy machine's output, unloaded at a counter or into the bus, parked and left by its button).
public sealed partial class Autopilot
{
    // Seconds between forklift rides once it is bought; the first ride starts as soon as it is.
    const float RideEverySec = 240f;
    // Reached when this close: a loader's trigger is 3 m by 2 m, the forklift's seat sits off its centre.
    const float LoaderRadius = 0.7f, ForkliftRadius = 0.8f, ForkliftLoaderRadius = 1.3f;

    /// <summary>Bus departures with candies the autopilot loaded (on foot or from the forks).</summary>
    public int BusTrips;

    /// <summary>Courier orders completed (only the player and its forks can load the courier).</summary>
    public int CourierOrders;

    /// <summary>Forklift rides in which the forks took goods and left them somewhere, ended by the exit button.</summary>
    public int ForkliftRides;

    float _nextRideAt = -1f;
    bool _riding, _rideLoaded, _rideDelivered;
    int _forksSeen;
    // The bus's departure count of the load the autopilot put candies in, or -1.
    int _busLoadFor = -1;
    bool _orderCounted;
    // What the carrier (the player's stack or the forks) held when the current hand-over or fetch goal was chosen: a
    // loader's trigger reaches out past the spot walked to, so the hand-over may start before arrival.
    object? _measured;
    int _heldAtStart;

    static CCandyBusEntityProcessor? Bus() => SceneObject.FindFirstOfType<CCandyBusEntityProcessor>();

    static CProductSpecificMobileSpecializedItemCourierBase? Courier() => SceneObject.FindFirstOfType<CProductSpecificMobileSpecializedItemCourierBase>();

    /// <summary>The rideable forklift once its zone is open (the event's hoverboard is a truck of its own).</summary>
    static CProductSpecificResourceTruck? Forklift()
    {
        foreach (var truck in SceneObject.FindAllOfType<CProductSpecificResourceTruck>())
            if (truck is not CHoverboardEntityProcessor && truck.GetOwnerEntity()?.GetEntityType() == (int)EEntityType.Forklift && !truck.GetOwnerEntity()!.GetIsLocked())
                return truck;
        return null;
    }

    static bool IsParkedForLoading(CCandyBusEntityProcessor? bus) =>
        bus != null && bus.OwnerEntity != null && !bus.OwnerEntity.GetIsLocked() && bus.State == WaypointNavigatingTruckState.Idle &&
        bus.ObjectStack != null && !bus.ObjectStack.GetIsStackFull() && (bus.LoaderCollider == null || bus.LoaderCollider.Enabled);

    static Vector3 LoaderPoint(CEntityProcessorBase vehicle, Collider? loader)
    {
        loader ??= vehicle.Owner.GetComponent<BoxCollider>();
        var c = loader?.WorldBounds.Center ?? vehicle.Transform.Position;
        return new Vector3(c.X, vehicle.Transform.Position.Y, c.Z);
    }

    // Only items that are out in the world are offered: a put-away or landing item is not the player's to hand over.
    static bool Takes(CObjectStackBase receiver, CObjectStackBase from)
    {
        foreach (var item in from.Stack)
            if (item != null && item.Owner.ActiveInHierarchy && receiver.PreAddCheck(item)) return true;
        return false;
    }

    Goal Measured(Goal g, CObjectStackBase? carrier)
    {
        _measured = g;
        _heldAtStart = carrier?.GetObjectCount() ?? 0;
        _goodsAtStart = carrier == null ? 0 : Goods(carrier);
        return g;
    }

    // Only the player, on foot or by the forks, can load the courier, so every order seen complete was filled by the
    // autopilot's play; an order stays complete until the courier's next one, so a look now and then sees each.
    void NoteCourierOrder(CProductSpecificMobileSpecializedItemCourierBase? courier)
    {
        if (courier == null) return;
        if (!courier.GetIsOrderComplete())
        {
            _orderCounted = false;
            return;
        }
        if (_orderCounted) return;
        _orderCounted = true;
        CourierOrders++;
    }

    void NoteBusDeparture(CCandyBusEntityProcessor? bus)
    {
        if (bus == null || _busLoadFor < 0 || bus.DeliveryStartCount <= _busLoadFor) return;
        BusTrips++;
        _busLoadFor = -1;
    }

    // ---- on foot, carrying ----

    /// <summary>
    /// What it carries goes to the courier if the shown order wants it, else into the parked bus (the one nearer its
    /// payout first when both take it); on the way it first tops the load up at a maker whose goods lie ready.
    /// </summary>
    Goal? LoadVehicle(CObjectStackBase stack)
    {
        var courier = OpenOrder();
        var bus = ParkedBus();
        bool courierTakes = courier != null && Takes(courier.ObjectStack!, stack);
        bool busTakes = bus != null && Takes(bus.ObjectStack!, stack);
        if (courierTakes && !(busTakes && BusFirst(courier, bus!, stack)))
        {
            if (!stack.GetIsStackFull() && OnlyFor(courier!.ObjectStack!, stack) && OrderOutput(courier, stack, readyOnly: true) is { } more)
                return Fetch(GoalKind.FetchForCourier, more, stack, Short(courier, more.Type, stack));
            return Measured(new Goal { Kind = GoalKind.ServeCourier, At = LoaderPoint(courier!, null), Target = courier, Radius = LoaderRadius, MaxDwell = VisitLimitSec }, stack);
        }
        if (!busTakes) return null;
        int room = BusRoom(bus!) - CandiesHeld(stack);
        if (room > 0 && !stack.GetIsStackFull() && OnlyFor(bus!.ObjectStack!, stack) && BusOutput(readyOnly: true) is { } candies)
            return Fetch(GoalKind.FetchForBus, candies, stack, room);
        return Measured(new Goal { Kind = GoalKind.LoadBus, At = LoaderPoint(bus!, bus!.LoaderCollider), Target = bus, Radius = LoaderRadius, MaxDwell = VisitLimitSec }, stack);
    }

    // ---- on foot, empty-handed ----

    /// <summary>
    /// Goes for a forklift ride when one is due, else loads the courier's order (it pays half again the shops' price) or
    /// the parked bus, the one nearer its payout first: waits at the maker of goods it wants, or keeps a line making
    /// what the order is short of.
    /// </summary>
    Goal? VehicleErrand()
    {
        // A ride now and then, first: the bus and the courier wait nearly all the time and would always come before it.
        var forklift = Forklift();
        if (forklift != null && !Avoided(forklift))
        {
            if (_nextRideAt < 0f) _nextRideAt = Now;
            if (Now >= _nextRideAt && DearestCandyOutput() != null)
                return new Goal { Kind = GoalKind.BoardForklift, At = forklift.Transform.Position, Target = forklift, Radius = 0.6f, MaxDwell = VisitLimitSec };
        }
        var stack = Player?.GetObjectStack();
        var courier = OpenOrder();
        var bus = ParkedBus();
        if (bus != null && BusFirst(courier, bus, stack) && BusOutput(readyOnly: false) is { } first)
            return Fetch(GoalKind.FetchForBus, first, stack, BusRoom(bus));
        if (courier != null)
        {
            if (OrderOutput(courier, stack, readyOnly: false) is { } wanted)
                return Fetch(GoalKind.FetchForCourier, wanted, stack, Short(courier, wanted.Type, stack));
            if (FeedOrder(courier, stack) is { } feed) return feed;
        }
        if (bus != null && BusOutput(readyOnly: false) is { } candies)
            return Fetch(GoalKind.FetchForBus, candies, stack, BusRoom(bus));
        return null;
    }

    /// <summary>The bus while it stands at its depot taking candies.</summary>
    CCandyBusEntityProcessor? ParkedBus()
    {
        var bus = Bus();
        NoteBusDeparture(bus);
        return IsParkedForLoading(bus) && !Avoided(bus!) ? bus : null;
    }

    /// <summary>True when the bus wants fewer candies to leave than the open order is short of (after what is carried).</summary>
    static bool BusFirst(CProductSpecificMobileSpecializedItemCourierBase? courier, CCandyBusEntityProcessor bus, CObjectStackBase? carried)
    {
        if (courier == null) return true;
        int orderShort = 0;
        foreach (var entry in courier.PickList) orderShort += Math.Max(0, Short(courier, entry.ObjectType, carried));
        int busRoom = BusRoom(bus) - (carried == null ? 0 : CandiesHeld(carried));
        return busRoom < orderShort;
    }

    /// <summary>The courier while it waits for an order that is not complete yet.</summary>
    CProductSpecificMobileSpecializedItemCourierBase? OpenOrder()
    {
        var courier = Courier();
        NoteCourierOrder(courier);
        if (courier?.ObjectStack == null || courier.MobileCourierState != EMobileCourierState.WaitLoad || courier.GetIsOrderComplete() || Avoided(courier)) return null;
        return courier;
    }

    /// <summary>How many more of <paramref name="type"/> the order wants than it holds and <paramref name="carried"/> brings.</summary>
    static int Short(CProductSpecificMobileSpecializedItemCourierBase courier, int type, CObjectStackBase? carried)
    {
        var limit = courier.ObjectStack!.GetStacableLimitInfo(type);
        if (limit == null || limit.MaxObjectCount <= 0) return 0;
        return limit.MaxObjectCount - limit.CurrentCount - (carried?.GetStackableObjectCount(type) ?? 0);
    }

    int _goodsAtStart;

    /// <summary>The finished goods a carrier holds: what the counters, the bus and the courier take.</summary>
    static int Goods(CObjectStackBase carrier)
    {
        int n = CandiesHeld(carrier);
        foreach (var item in carrier.Stack)
            if (item != null && item.GetStackObjectType() == (int)EStackableObjectType.CoffeCup) n++;
        return n;
    }

    static int BusRoom(CCandyBusEntityProcessor bus) => bus.ObjectStack!.MaxStackCount - bus.ObjectStack.GetObjectCount();

    static int CandiesHeld(CObjectStackBase stack)
    {
        int n = 0;
        foreach (var item in stack.Stack)
            if (item != null && Array.IndexOf(Candies, item.GetStackObjectType()) >= 0) n++;
        return n;
    }

    static readonly int[] Candies = { (int)EStackableObjectType.Chocolate, (int)EStackableObjectType.Bonibon, (int)EStackableObjectType.Jelibon, (int)EStackableObjectType.StickCandy };

    // True when everything carried is something the receiver takes: a load with other goods in it goes where those go first.
    static bool OnlyFor(CObjectStackBase receiver, CObjectStackBase carried)
    {
        foreach (var item in carried.Stack)
            if (item != null && !receiver.PreAddCheck(item)) return false;
        return true;
    }

    /// <summary>A maker's output and the kind it gives.</summary>
    sealed record Source(CMarkerBase Marker, CEntityBase Maker, int Type);

    /// <summary>
    /// The maker of a kind the order is still short of with the most goods ready on its output, or (unless
    /// <paramref name="readyOnly"/>) one that is making some now.
    /// </summary>
    Source? OrderOutput(CProductSpecificMobileSpecializedItemCourierBase courier, CObjectStackBase? carried, bool readyOnly)
    {
        Source? best = null;
        int most = readyOnly ? 0 : -1;
        foreach (var entry in courier.PickList)
        {
            if (Short(courier, entry.ObjectType, carried) <= 0) continue;
            var maker = courier.KeyedEntities.GetItemAt(entry.ObjectType, 0);
            if (maker == null || maker.GetIsLocked()) continue;
            var m = maker.GetOutputMarker(0);
            if (m == null || !m.Owner.ActiveInHierarchy || Avoided(m)) continue;
            int ready = Count(m);
            if (ready <= most || (ready == 0 && !Making(maker))) continue;
            most = ready;
            best = new Source(m, maker, entry.ObjectType);
        }
        return best;
    }

    /// <summary>No maker of a short kind has goods coming: the next carry that sets one of those lines making.</summary>
    Goal? FeedOrder(CProductSpecificMobileSpecializedItemCourierBase courier, CObjectStackBase? carried)
    {
        Dictionary<int, CEntityBase>? byType = null;
        foreach (var entry in courier.PickList)
        {
            if (Short(courier, entry.ObjectType, carried) <= 0) continue;
            var maker = courier.KeyedEntities.GetItemAt(entry.ObjectType, 0);
            int line = maker == null ? -1 : Array.IndexOf(CandyMachines, maker.GetEntityType());
            if (line < 0 || maker!.GetIsLocked()) continue;
            if (byType == null)
            {
                byType = new Dictionary<int, CEntityBase>();
                foreach (var e in Entities()) byType.TryAdd(e.GetEntityType(), e);
            }
            if (StockLine(line, byType) is { } goal) return goal;
        }
        return null;
    }

    /// <summary>The open line's candy machine with the most candies ready, or (unless <paramref name="readyOnly"/>) one making some.</summary>
    Source? BusOutput(bool readyOnly)
    {
        Source? best = null;
        int most = readyOnly ? 0 : -1;
        foreach (var e in Entities())
        {
            int line = Array.IndexOf(CandyMachines, e.GetEntityType());
            if (line < 0 || e.GetIsLocked()) continue;
            var m = e.GetOutputMarker(0);
            if (m == null || !m.Owner.ActiveInHierarchy || Avoided(m)) continue;
            int ready = Count(m);
            if (ready <= most || (ready == 0 && !Making(e))) continue;
            most = ready;
            best = new Source(m, e, Candies[line]);
        }
        return best;
    }

    /// <summary>True while the fetch's maker, or the machine that feeds it, has goods on their way to the maker's output.</summary>
    bool LineMaking(CEntityBase? maker) =>
        maker != null && (Making(maker) || _fetchFeeder is { } feeder && !feeder.GetIsLocked() && (Count(feeder.GetOutputMarker(0)) > 0 || Making(feeder)));

    /// <summary>True while a machine has goods on its way to its output: waiting input, a piece in work or on a belt.</summary>
    static bool Making(CEntityBase maker)
    {
        if (Count(maker.GetInputMarker(0)) > 0) return true;
        if (maker.Owner.GetComponent<CInputOutputMachineEntityProcessor>() is not { } machine) return false;
        return machine.Input.Count > 0 || machine.InputOutputMachineState > EInputOutputMachineState.WaitInput ||
            machine.InputObjectCarrier?.HasElement() == true || machine.OutputObjectCarrier?.HasElement() == true;
    }

    // The fetch goal under way: its maker (and the line's machines before it), how many more goods the carrier is to
    // hold than when it was chosen, how many it has gained and when it last gained one.
    CEntityBase? _fetchFrom;
    CEntityBase? _fetchFeeder;
    int _fetchWanted, _fetchGot;
    float _fetchGainAt;

    Goal Fetch(GoalKind kind, Source source, CObjectStackBase? carrier, int wanted)
    {
        _fetchFrom = source.Maker;
        _fetchFeeder = null;
        int line = Array.IndexOf(CandyMachines, source.Maker.GetEntityType());
        if (line >= 0)
            foreach (var e in Entities())
                if (e.GetEntityType() == DoughMachines[line]) _fetchFeeder = e;
        _fetchWanted = Math.Max(1, wanted);
        _fetchGot = 0;
        _fetchGainAt = -1f;
        return Measured(new Goal { Kind = kind, At = source.Marker.Transform.Position, Target = source.Marker, MaxDwell = VisitLimitSec }, carrier);
    }

    CMarkerBase? FullestCandyOutput(int atLeast)
    {
        CMarkerBase? best = null;
        int most = atLeast - 1;
        foreach (var e in Entities())
        {
            if (Array.IndexOf(CandyMachines, e.GetEntityType()) < 0 || e.GetIsLocked()) continue;
            var m = e.GetOutputMarker(0);
            if (m == null || !m.Owner.ActiveInHierarchy || Avoided(m)) continue;
            int n = Count(m);
            if (n <= most) continue;
            most = n;
            best = m;
        }
        return best;
    }

    // The open line's candy machine whose candies sell dearest: where the forks wait for the next candies when every
    // output has just been emptied by the workers.
    CMarkerBase? DearestCandyOutput()
    {
        var byType = new Dictionary<int, CEntityBase>();
        foreach (var e in Entities()) byType.TryAdd(e.GetEntityType(), e);
        for (int i = CandyMachines.Length - 1; i >= 0; i--)
        {
            if (!byType.TryGetValue(CandyMachines[i], out var machine) || machine.GetIsLocked()) continue;
            var m = machine.GetOutputMarker(0);
            if (m != null && m.Owner.ActiveInHierarchy && !Avoided(m)) return m;
        }
        return null;
    }

    // ---- riding ----

    /// <summary>While the player rides the forklift: load at a candy machine, unload, drive back and get off.</summary>
    Goal? Ride(CArcadeIdlePlayerBase player)
    {
        if (!player.GetIsSlave() || player.CurrentTruck is not CProductSpecificResourceTruck truck || truck is CHoverboardEntityProcessor)
        {
            EndRide(player);
            return null;
        }
        if (!_riding)
        {
            // Seated by the tutorial's walk or by stopping beside it: the ride starts here all the same.
            _riding = true;
            _rideLoaded = _rideDelivered = false;
            _forksSeen = truck.ObjectStack?.GetObjectCount() ?? 0;
        }
        var forks = truck.ObjectStack;
        int held = forks?.GetObjectCount() ?? 0;
        if (held > 0) _rideLoaded = true;
        if (held < _forksSeen) _rideDelivered = true;
        _forksSeen = held;
        if (forks != null && held > 0)
        {
            var drop = ForksDrop(forks, player.Transform.Position);
            if (drop != null) return drop;
        }
        else if (!_rideLoaded && (FullestCandyOutput(1) ?? DearestCandyOutput()) is { } output)
            return Measured(new Goal { Kind = GoalKind.ForkliftPick, At = output.Transform.Position, Target = output, Radius = ForkliftRadius, MaxDwell = VisitLimitSec }, forks);
        // Parked where it belongs, so that nobody stops by it by chance; a drive home that keeps failing gets off on the spot.
        var home = truck.GetBaseTransform()?.Position;
        bool goHome = home != null && !Avoided(truck);
        return new Goal { Kind = GoalKind.LeaveForklift, At = goHome ? home!.Value : player.Transform.Position, Target = truck, Radius = ForkliftRadius, MaxDwell = 6f };
    }

    // The forks' load goes into the parked bus when it takes it, else onto the nearest counter that sells it.
    Goal? ForksDrop(CObjectStackBase forks, Vector3 at)
    {
        var bus = Bus();
        NoteBusDeparture(bus);
        if (IsParkedForLoading(bus) && !Avoided(bus!) && Takes(bus!.ObjectStack!, forks))
            return Measured(new Goal { Kind = GoalKind.ForkliftDrop, At = LoaderPoint(bus, bus.LoaderCollider), Target = bus, Radius = ForkliftLoaderRadius, MaxDwell = VisitLimitSec }, forks);
        CMarkerBase? best = null;
        float bestD = float.MaxValue;
        foreach (var e in Entities())
        {
            if (Array.IndexOf(Shops, e.GetEntityType()) < 0 || e.GetIsLocked()) continue;
            var m = e.GetInputMarker(0);
            if (m == null || !m.Owner.ActiveInHierarchy || Avoided(m) || !AcceptsAny(m, forks)) continue;
            float d = Vector3.Distance(at, m.Transform.Position);
            if (d >= bestD) continue;
            bestD = d;
            best = m;
        }
        // What no counter takes (goods the forks took up on the way) goes where it would go on foot: a machine or the bin.
        if (best == null && Deliver(forks, at) is { Target: CMarkerBase elsewhere }) best = elsewhere;
        return best == null ? null : Measured(new Goal { Kind = GoalKind.ForkliftDrop, At = best.Transform.Position, Target = best, Radius = ForkliftRadius, MaxDwell = VisitLimitSec }, forks);
    }

    // ---- finishing ----

    // Seconds a loader or counter visit may last; a goal's own dwell limit is set longer so that these decide.
    const float LoadingSec = 10f, BoardingSec = 4f, WaitForCandiesSec = 15f, WaitForMoreSec = 12f, VisitLimitSec = 30f;

    bool VehicleGoalFinished(Goal g, CArcadeIdlePlayerBase player)
    {
        switch (g.Kind)
        {
            case GoalKind.LoadBus:
            case GoalKind.ServeCourier:
                return HandedOver(g, player.GetObjectStack());
            case GoalKind.ForkliftDrop:
                return HandedOver(g, player.CurrentTruck?.ObjectStack);
            case GoalKind.BoardForklift:
                if (player.GetIsSlave()) return true;
                // Standing beside it seats the player within about a second; one that was not seated leaves it for a while.
                if (Now - g.ArrivedAt < BoardingSec) return false;
                _avoidUntil[g.Target!] = Now + 60f;
                return true;
            case GoalKind.FetchForCourier:
            case GoalKind.FetchForBus:
                return FetchedForLoad(g, player.GetObjectStack());
            case GoalKind.ForkliftPick:
                return Fetched(g, player.CurrentTruck?.ObjectStack);
            case GoalKind.LeaveForklift:
                return PressExit(player);
            default:
                return false;
        }
    }

    /// <summary>
    /// At a machine's output: done when full, or once it took something and the output stayed empty for a second. With
    /// nothing taken yet the machine's next goods are waited for a while; an output that gave nothing is left alone.
    /// </summary>
    bool Fetched(Goal g, CObjectStackBase? carrier)
    {
        if (carrier == null || carrier.GetIsStackFull()) return true;
        if (!ReferenceEquals(_measured, g))
        {
            _measured = g;
            _heldAtStart = carrier.GetObjectCount();
        }
        if (carrier.GetObjectCount() <= _heldAtStart)
        {
            if (Now - g.ArrivedAt < WaitForCandiesSec) return false;
            _avoidUntil[g.Target!] = Now + 20f;
            return true;
        }
        if (Count((CMarkerBase)g.Target!) > 0) g.EmptySince = -1f;
        else if (g.EmptySince < 0f) g.EmptySince = Now;
        return g.EmptySince >= 0f && Now - g.EmptySince > 1f;
    }

    /// <summary>
    /// At a maker's output for the courier or the bus: done when the stack is full or holds what was wanted, when the
    /// order or the parked bus is gone, or when the machine stops giving (nothing on the way, or nothing for a while).
    /// An output that gave nothing is left alone for a while.
    /// </summary>
    bool FetchedForLoad(Goal g, CObjectStackBase? carrier)
    {
        if (carrier == null || carrier.GetIsStackFull()) return true;
        if (!ReferenceEquals(_measured, g))
        {
            _measured = g;
            _heldAtStart = carrier.GetObjectCount();
        }
        if (g.Kind == GoalKind.FetchForCourier ? OpenOrder() == null : !IsParkedForLoading(Bus())) return true;
        int got = carrier.GetObjectCount() - _heldAtStart;
        if (got >= _fetchWanted) return true;
        if (got > _fetchGot)
        {
            _fetchGot = got;
            _fetchGainAt = Now;
        }
        // Nothing more on its way through the line: what was taken is taken over now.
        var output = (CMarkerBase)g.Target!;
        if (Count(output) > 0 || LineMaking(_fetchFrom)) g.EmptySince = -1f;
        else if (g.EmptySince < 0f) g.EmptySince = Now;
        bool dry = g.EmptySince >= 0f && Now - g.EmptySince > 1f;
        if (got > 0) return dry || Now - Math.Max(_fetchGainAt, g.ArrivedAt) > WaitForMoreSec;
        if (!dry && Now - g.ArrivedAt < WaitForCandiesSec) return false;
        _avoidUntil[g.Target!] = Now + 20f;
        return true;
    }

    /// <summary>
    /// At a loader or counter: done when the bus has left or the order is complete (each counted), or when nothing
    /// carried is taken any more. A visit where nothing changed hands leaves that target alone for a while.
    /// </summary>
    bool HandedOver(Goal g, CObjectStackBase? carrier)
    {
        int held = carrier?.GetObjectCount() ?? 0;
        if (!ReferenceEquals(_measured, g))
        {
            _measured = g;
            _heldAtStart = held;
            _goodsAtStart = carrier == null ? 0 : Goods(carrier);
        }
        // Goods count too: the forks may take up other things on the way (driving over an output) while handing over.
        int goods = carrier == null ? 0 : Goods(carrier);
        bool gave = held < _heldAtStart || goods < _goodsAtStart;
        if (gave && g.Kind == GoalKind.ForkliftDrop) _rideDelivered = true;
        bool takes = carrier != null && held > 0;
        switch (g.Target)
        {
            case CCandyBusEntityProcessor bus:
                // A bus that left during the visit left with what was handed over.
                if (gave && _busLoadFor < 0) _busLoadFor = bus.State == WaypointNavigatingTruckState.Idle ? bus.DeliveryStartCount : bus.DeliveryStartCount - 1;
                NoteBusDeparture(bus);
                if (bus.State != WaypointNavigatingTruckState.Idle) return true;
                // Full, it leaves half a second later: wait to see it go.
                if (bus.ObjectStack!.GetIsStackFull()) return Now - g.ArrivedAt > LoadingSec;
                takes = takes && Takes(bus.ObjectStack, carrier!);
                break;
            case CProductSpecificMobileSpecializedItemCourierBase courier:
                // Asked first: the courier moves on to paying in the very step its order becomes complete.
                NoteCourierOrder(courier);
                if (courier.GetIsOrderComplete() || courier.MobileCourierState != EMobileCourierState.WaitLoad) return true;
                takes = takes && Takes(courier.ObjectStack!, carrier!);
                break;
            case CMarkerBase counter:
                takes = takes && AcceptsAny(counter, carrier!);
                break;
        }
        if (takes && Now - g.ArrivedAt < LoadingSec) return false;
        if (!gave) _avoidUntil[g.Target!] = Now + 20f;
        return true;
    }

    // The player is on foot again: the ride counts when the forks took goods and left them somewhere.
    void EndRide(CArcadeIdlePlayerBase player)
    {
        if (!_riding || player.GetIsSlave()) return;
        _riding = false;
        bool ridden = _rideLoaded && _rideDelivered;
        if (ridden) ForkliftRides++;
        // A ride that found nothing to carry is tried again sooner.
        _nextRideAt = Now + (ridden ? RideEverySec : RideEverySec / 4f);
    }

    // Taps the forklift's exit button once parked.
    bool PressExit(CArcadeIdlePlayerBase player)
    {
        if (!player.GetIsSlave())
        {
            EndRide(player);
            return true;
        }
        var exit = player.CurrentTruck?.TruckExitButton;
        if (exit != null && exit.ActiveInHierarchy && exit.GetComponent<UiRect>() is { } button) _hand.Tap(button.ScreenBounds.Center);
        return false;
    }

    /// <summary>The agent that plans a path: the ridden vehicle's while the player rides one.</summary>
    static NavAgent? PlanningAgent(CArcadeIdlePlayerBase player) =>
        player.GetIsSlave() && player.CurrentTruck?.GetNavmeshBasedMotionController()?.GetNavMeshAgent() is { } ridden
            ? ridden
            : player.Owner.GetComponent<NavAgent>();
}
