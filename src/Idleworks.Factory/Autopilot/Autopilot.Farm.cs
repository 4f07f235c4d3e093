using System.Numerics;
using Idleworks.Factory.Cow;
using Idleworks.Factory.Farm;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Machines;
using Idleworks.Factory.Player;
using Idleworks.Framework.App;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Autopilot;

// The farm's errands, once the farm is open. Now and then the cow is milked: the player stands on the milking spot,
// drags a teat down in the close-up until a bucket lands, taps the exit button, takes the bucket off the pad and
// carries it to the milk station. A low udder is fed first with corn picked in the corn field. Until the first mocha
// is made, chocolate, milk and coffee cherries go to the three mocha stations; cups on the mocha machine go to the
// mocha counter. Errands wait while a purchase is affordable, so they never hold the build back.
public sealed partial class Autopilot
{
    // Simulated seconds between two milkings.
    const float MilkEverySec = 150f;
    // A milking that has not started this long after the walk to the spot began is left for the next round.
    const float MilkStartLimitSec = 60f;
    // A close-up that has not landed a bucket this long is left by the exit button (a bucket takes 5 s at the start).
    const float MilkingLimitSec = 30f;
    // A seed left on its plant after the player stood on it is passed over this long.
    const float UnpickedSeedSec = 4f;
    // How long a due errand waits for the purchases the player can afford.
    const float SpendFirstSec = 30f;
    // Cups are fetched once this many wait on the mocha machine (the first cup at once).
    const int CupsWorthATrip = 3;
    // A corn adds this much to the udder (1.2 s of eating at the default refill time).
    const float UdderPercentPerCorn = 12f;

    /// <summary>Buckets the autopilot milked itself, in the cow's close-up.</summary>
    public int BucketsMilked;
    /// <summary>Milk buckets the autopilot put on the milk station.</summary>
    public int BucketsCarried;
    /// <summary>Coffee cups the autopilot put on the mocha counter.</summary>
    public int MochasCarried;
    /// <summary>Corn the autopilot dropped at the cow's feeder.</summary>
    public int CornFed;

    /// <summary>Mochas the mocha counter has sold in this save, whoever carried them there.</summary>
    public static int MochasSold => CDataRegistryManager.Instance?.GetDataRegistryEntry((int)EProductSpecificDataId.MochaSellCount)?.Count ?? 0;

    // When the next milking is due; it is first due as the farm is seen open.
    float _nextMilkAt = -1f;
    float _milkWalkSince = -1f;
    float _milkingSince = -1f;
    bool _milkHeld;
    bool _milkDragged;
    bool _bucketLanding;
    bool _bucketOnPad;
    bool _feeding;
    int _handedType = -1;
    int _handedFrom;
    CSeedGrower? _harvested;
    CStackabeObjectBase? _harvestedSeed;

    static readonly Vector2 TeatPress = new(0.25f, 0.6f);
    const float TeatPull = 0.3f;

    Goal? FarmErrand(CArcadeIdlePlayerBase player, CObjectStackBase? stack)
    {
        if (stack == null) return null;
        CountHandedOver(stack);
        PassOverUnpickedSeed();
        var cow = SceneObject.FindFirstOfType<CCowEntityProcessor>();
        if (cow?.OwnerEntity == null || cow.OwnerEntity.GetIsLocked()) return null;
        if (_nextMilkAt < 0f) _nextMilkAt = Now;
        if (cow.IsMilking || cow.CowState != ECowState.Idle) return Milking(cow, player);
        if (_milkHeld) LiftTeat();
        _milkingSince = -1f;
        NoteBucketLanded(false);

        var machine = SceneObject.FindFirstOfType<CMochaMixtureMachines>();
        bool mochaWanted = machine != null && machine.ProducedMochaCount == 0;
        if (Carrying(player, stack, cow, machine, mochaWanted) is { } carry) return carry;
        if (stack.GetObjectCount() > 0) return null;
        // A purchase goes first, but only for a while: a factory that can always afford an upgrade would never milk.
        if (Builds && Now < _nextMilkAt + SpendFirstSec && Spend() != null) return null;
        return NextErrand(player, stack, cow, machine, mochaWanted);
    }

    // ---- what the player carries ----

    Goal? Carrying(CArcadeIdlePlayerBase player, CObjectStackBase stack, CCowEntityProcessor cow, CMochaMixtureMachines? machine, bool mochaWanted)
    {
        int cups = Held(stack, EStackableObjectType.CoffeCup);
        if (cups > 0 && MochaCounter() is { } counter && counter.CanProcess((int)EStackableObjectType.CoffeCup))
            return HandOver(new Goal { Kind = GoalKind.Deliver, At = counter.Transform.Position, Target = counter, MaxDwell = 6f }, EStackableObjectType.CoffeCup, cups);
        int buckets = Held(stack, EStackableObjectType.MilkBucket);
        if (buckets > 0 && StationFor(machine, EStackableObjectType.MilkBucket) is { } milk)
            return Stock(milk, EStackableObjectType.MilkBucket, buckets);

        int coffee = Held(stack, EStackableObjectType.CoffeeSeed);
        if (coffee > 0)
        {
            var station = StationFor(machine, EStackableObjectType.CoffeeSeed);
            if (mochaWanted && station != null && coffee < Shortfall(machine!, station) && !stack.GetIsStackFull() && Harvest(EStackableObjectType.CoffeeSeed, stack, player) is { } more) return more;
            if (station != null) return Stock(station, EStackableObjectType.CoffeeSeed, coffee);
        }

        int corn = Held(stack, EStackableObjectType.Corn);
        if (corn > 0)
        {
            if (_feeding && corn < CornWanted(cow, stack, corn) && !stack.GetIsStackFull() && Harvest(EStackableObjectType.Corn, stack, player) is { } more) return more;
            _feeding = false;
            var feeder = cow.OwnerEntity!.GetInputMarker(cow.FeederMarkerIndex);
            if (feeder != null && feeder.Owner.ActiveInHierarchy && UdderAfterFeed(cow) < 100f && feeder.CanProcess((int)EStackableObjectType.Corn))
                return HandOver(new Goal { Kind = GoalKind.Deliver, At = feeder.Transform.Position, Target = feeder, MaxDwell = 6f }, EStackableObjectType.Corn, corn);
        }

        int chocolate = Held(stack, EStackableObjectType.Chocolate);
        if (chocolate > 0 && mochaWanted && StationFor(machine, EStackableObjectType.Chocolate) is { } shelf && Shortfall(machine!, shelf) > 0)
            return Stock(shelf, EStackableObjectType.Chocolate, chocolate);
        return null;
    }

    Goal Stock(CObjectStackBase station, EStackableObjectType type, int count) =>
        HandOver(new Goal { Kind = GoalKind.Stock, At = station.Transform.Position, Target = station, MaxDwell = 0.6f + 0.3f * count }, type, count);

    Goal HandOver(Goal goal, EStackableObjectType type, int held)
    {
        _handedType = (int)type;
        _handedFrom = held;
        return goal;
    }

    // What left the stack since the last hand-over goal was chosen counts as handed over.
    void CountHandedOver(CObjectStackBase stack)
    {
        if (_handedType < 0) return;
        int gone = _handedFrom - stack.GetStackableObjectCount(_handedType);
        if (gone > 0)
            switch ((EStackableObjectType)_handedType)
            {
                case EStackableObjectType.CoffeCup: MochasCarried += gone; break;
                case EStackableObjectType.MilkBucket: BucketsCarried += gone; break;
                case EStackableObjectType.Corn: CornFed += gone; break;
            }
        _handedType = -1;
    }

    // ---- errands started empty-handed ----

    Goal? NextErrand(CArcadeIdlePlayerBase player, CObjectStackBase stack, CCowEntityProcessor cow, CMochaMixtureMachines? machine, bool mochaWanted)
    {
        var pad = cow.OwnerEntity!.GetOutputMarker(0);
        if (_bucketOnPad)
        {
            if (pad != null && Count(pad) > 0 && !Avoided(pad)) return new Goal { Kind = GoalKind.Pick, At = pad.Transform.Position, Target = pad, MaxDwell = 4f };
            _bucketOnPad = false;
        }
        if (machine?.OwnerEntity?.GetOutputMarker(0) is { } cupShelf && !Avoided(cupShelf) && MochaCounter() != null)
        {
            int cups = Count(cupShelf);
            if (cups > 0 && (MochasCarried == 0 || cups >= CupsWorthATrip))
                return new Goal { Kind = GoalKind.Pick, At = cupShelf.Transform.Position, Target = cupShelf, MaxDwell = 6f };
        }

        var milkStation = StationFor(machine, EStackableObjectType.MilkBucket);
        bool milkShort = false;
        if (mochaWanted && machine != null)
        {
            if (StationFor(machine, EStackableObjectType.CoffeeSeed) is { } coffee && Shortfall(machine, coffee) > 0 && Harvest(EStackableObjectType.CoffeeSeed, stack, player) is { } pick) return pick;
            if (StationFor(machine, EStackableObjectType.Chocolate) is { } shelf && Shortfall(machine, shelf) > 0 && ChocolateShelf() is { } candy) return candy;
            milkShort = milkStation != null && Shortfall(machine, milkStation) > 0;
        }
        if (!milkShort && Now < _nextMilkAt) return null;
        if (milkStation == null || milkStation.GetIsStackFull())
        {
            _nextMilkAt = Now + MilkEverySec;
            return null;
        }
        float perBucket = UdderPercentPerBucket(cow);
        // Feed already given is being eaten: the milking waits for it.
        if (cow.MemeFillPercent < perBucket && UdderAfterFeed(cow) >= perBucket) return null;
        if (cow.MemeFillPercent < perBucket)
        {
            _feeding = true;
            if (Harvest(EStackableObjectType.Corn, stack, player) is { } corn) return corn;
            // No corn to feed yet: the cow waits for the next round.
            _feeding = false;
            _nextMilkAt = Now + MilkEverySec;
            return null;
        }
        return MilkingSpot(player, cow);
    }

    Goal? MilkingSpot(CArcadeIdlePlayerBase player, CCowEntityProcessor cow)
    {
        var spot = cow.OwnerEntity!.GetInputMarker(0);
        if (spot == null || Avoided(spot)) return null;
        if (_milkWalkSince < 0f) _milkWalkSince = Now;
        else if (Now - _milkWalkSince > MilkStartLimitSec)
        {
            _milkWalkSince = -1f;
            _nextMilkAt = Now + MilkEverySec;
            return null;
        }
        // Standing on the spot starts the milking a second later; the goal ends soon after to look again.
        return new Goal { Kind = GoalKind.Milk, At = spot.Transform.Position, Target = spot, Radius = 0.3f, MaxDwell = 1.5f };
    }

    // ---- in the cow's close-up ----

    // Drags a teat down with the pointer until a bucket has landed on the pad, then lets go and taps the exit button
    // (an emptied udder ends the milking by itself). The goal lasts one frame, so that the drag is steered each frame.
    Goal Milking(CCowEntityProcessor cow, CArcadeIdlePlayerBase player)
    {
        _milkWalkSince = -1f;
        if (_milkingSince < 0f) _milkingSince = Now;
        var drive = _host.Drive;
        bool landing = cow.CowState is ECowState.BucketFull or ECowState.WaitBucketDeliver or ECowState.BucketDeliverComplete;
        NoteBucketLanded(landing);
        // A bucket that will not fill (the milk does not flow) is given up on, as a player would.
        if (_bucketOnPad || cow.MemeFillPercent <= 0f || Now - _milkingSince > MilkingLimitSec)
        {
            if (_milkHeld) LiftTeat();
            else if (!landing && cow.TruckExitButton is { ActiveInHierarchy: true } exit && exit.GetComponent<UiRect>() is { } button)
                _hand.Tap(button.ScreenBounds.Center);
            _nextMilkAt = Now + MilkEverySec;
        }
        else if (!drive.PointerHeld || !_milkHeld)
        {
            _hand.ReleasePointer();
            drive.PointerDown(TeatAt(0f));
            _milkHeld = true;
            _milkDragged = false;
        }
        else if (!_milkDragged)
        {
            drive.PointerMove(TeatAt(TeatPull));
            _milkDragged = true;
        }
        return new Goal { Kind = GoalKind.Milk, At = player.Transform.Position, Target = cow, Radius = 10f, MaxDwell = 0f };
    }

    // A bucket has landed once the cow's delivery of it is over (its slide ends on the pad even if the milking ends).
    void NoteBucketLanded(bool landing)
    {
        if (landing)
        {
            _bucketLanding = true;
            return;
        }
        if (!_bucketLanding) return;
        _bucketLanding = false;
        _bucketOnPad = true;
        BucketsMilked++;
    }

    void LiftTeat()
    {
        _host.Drive.PointerUp();
        _milkHeld = false;
        _milkDragged = false;
    }

    // The press point on the left half of the screen, pulled down by a share of the screen's height (screen y grows up).
    static Vector2 TeatAt(float pull)
    {
        var input = EngineRuntime.Current.Input;
        return new Vector2(TeatPress.X * input.ScreenWidth, (TeatPress.Y - pull) * input.ScreenHeight);
    }

    // The udder share a full pull drains while one bucket fills.
    static float UdderPercentPerBucket(CCowEntityProcessor cow) =>
        cow.RefillDurationSec > 0f ? cow.BucketFillDurationSec / cow.RefillDurationSec * 100f : 100f;

    // The udder once the feed on the feeder and at the trough is eaten.
    static float UdderAfterFeed(CCowEntityProcessor cow)
    {
        int feed = cow.FeederObjects.Count + Count(cow.OwnerEntity?.GetInputMarker(cow.FeederMarkerIndex));
        return cow.MemeFillPercent + feed * UdderPercentPerCorn;
    }

    static int CornWanted(CCowEntityProcessor cow, CObjectStackBase stack, int held)
    {
        int wanted = (int)MathF.Ceiling((100f - UdderAfterFeed(cow)) / UdderPercentPerCorn);
        int room = stack.MaxStackCount - stack.GetObjectCount() + held;
        return Math.Min(wanted, room);
    }

    // ---- what the farm shows ----

    static int Held(CObjectStackBase stack, EStackableObjectType type) => stack.GetStackableObjectCount((int)type);

    /// <summary>The mocha station that takes <paramref name="type"/>, while it has room.</summary>
    static CObjectStackBase? StationFor(CMochaMixtureMachines? machine, EStackableObjectType type)
    {
        if (machine == null) return null;
        foreach (var input in machine.MixtureInput)
        {
            var station = input.ObjectStack;
            if (station == null || !station.Owner.ActiveInHierarchy || !station.GetAllowedObjectId().Contains((int)type)) continue;
            return station.GetIsStackFull() ? null : station;
        }
        return null;
    }

    static int Shortfall(CMochaMixtureMachines machine, CObjectStackBase station)
    {
        foreach (var input in machine.MixtureInput)
            if (ReferenceEquals(input.ObjectStack, station)) return Math.Max(0, input.ItemCountPerOutput - station.GetObjectCount());
        return 0;
    }

    static CMarkerBase? MochaCounter()
    {
        foreach (var e in Entities())
            if (e.GetEntityType() == (int)EEntityType.MochaSellerShop && e.GetInputMarker(0) is { } m && m.Owner.ActiveInHierarchy) return m;
        return null;
    }

    Goal? ChocolateShelf()
    {
        foreach (var e in Entities())
        {
            if (e.GetEntityType() != (int)EEntityType.ChocolateMachine || e.GetIsLocked()) continue;
            var m = e.GetOutputMarker(0);
            if (m == null || Count(m) == 0 || Avoided(m)) return null;
            return new Goal { Kind = GoalKind.Pick, At = m.Transform.Position, Target = m, MaxDwell = 10f };
        }
        return null;
    }

    // A seed that was still on its plant when the player stood on it had grown while the player was already there, and
    // the pick-up needs a fresh touch: it is left for a moment, and the walk to another seed steps off it.
    void PassOverUnpickedSeed()
    {
        if (_harvested == null) return;
        if (_harvested.GetIsGrown() && ReferenceEquals(_harvested.GetSeed(), _harvestedSeed)) _avoidUntil[_harvested] = Now + UnpickedSeedSec;
        _harvested = null;
        _harvestedSeed = null;
    }

    /// <summary>The nearest grown seed of <paramref name="type"/> on a field, walked into to pick it.</summary>
    Goal? Harvest(EStackableObjectType type, CObjectStackBase stack, CArcadeIdlePlayerBase player)
    {
        if (stack.GetIsStackFull()) return null;
        var at = player.Transform.Position;
        CSeedGrower? best = null;
        float bestD = float.MaxValue;
        foreach (var grower in SceneObject.FindAllOfType<CSeedGrower>())
        {
            var seed = grower.GetSeed();
            if (!grower.GetIsGrown() || seed == null || seed.GetStackObjectType() != (int)type || !seed.Owner.ActiveInHierarchy || Avoided(grower)) continue;
            float d = Vector3.Distance(at, seed.Transform.Position);
            if (d < bestD)
            {
                bestD = d;
                best = grower;
            }
        }
        if (best == null) return null;
        _harvested = best;
        _harvestedSeed = best.GetSeed();
        var where = _harvestedSeed!.Transform.Position;
        return new Goal { Kind = GoalKind.Harvest, At = new Vector3(where.X, at.Y, where.Z), Target = best, Radius = 0.35f, MaxDwell = 0.2f };
    }
}
