/*
 * Runs a dough carrier through its delivery cycle: waiting at base, loading, unloading, walking
 * home, falling asleep and being woken. Each test calls Build once, which creates the rig, the two
 * stations and the worker, and then steps the world until a state is reached. The helpers read
 * worker, stations and trip starts from shared fields, so none of them may be used before Build.
 * Times are simulated seconds of the engine clock, and positions are compared on the floor plane.
 */
using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Workers;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;
using Idleworks.Tests.World.Core;

namespace Idleworks.Tests.Factory.Workers;

/// <summary>
/// A dough carrier with its base at the origin, a load station whose output marker lies at (0, 0, 8) and an unload
/// station whose input marker lies at (6, 0, 2).
/// </summary>
public sealed class ShiftWorkerTests : IDisposable
{
    WorkerRig _rig = null!;
    WorldRig.Station _load = null!;
    WorldRig.Station _unload = null!;
    WorkerRig.Bot<CCandyDoughCarrierWorker> _bot = null!;
    /// <summary>
    /// Start times of the trips seen so far, oldest first; filled by StepUntilTrip and kept between
    /// its calls within a test.
    /// </summary>
    readonly List<float> _starts = new();

    /// <summary>
    /// The null check covers a test that failed before Build had set the rig.
    /// </summary>
    public void Dispose() => _rig?.Dispose();

    CCandyDoughCarrierWorker Worker => _bot.Worker;
    int OnLoad => _load.Outputs[0].GetObjectPlacer()!.GetObjectCount();
    int OnUnload => _unload.Inputs[0].GetObjectPlacer()!.GetObjectCount();
    /// <summary>
    /// Both parts are needed: an idle worker may stand elsewhere, and a worker on a trip may pass
    /// close to its base at the origin.
    /// </summary>
    bool AtBase => Worker.State == WaypointNavigatingTruckState.Idle && Flat(_bot.Root.Transform.Position, Vector3.Zero) < 0.6f;

    /// <summary>
    /// Ignores height, so a marker and a bot root at different heights still compare by their
    /// distance on the floor.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// The callbacks run while the world is being built: level before the bot level object becomes
    /// active, unload while its station is made, and configure before the worker is activated.
    /// Settings that are read at activation therefore belong in them, not after the call.
    /// </summary>
    void Build(int stocked, Action<WorkerRig.Bot<CCandyDoughCarrierWorker>>? configure = null, Action<WorldRig.Station>? unload = null,
        Action<CBotSpecificUpgradableObject>? level = null, int bot_level = 0)
    {
        _rig = WorkerRig.Create(r =>
        {
            _load = r.World.AddStation("Dough", new Vector3(0f, 0f, 6f), 100, outputs: 1);
            _unload = r.World.AddStation("Candy", new Vector3(6f, 0f, 0f), 106, inputs: 1, configure: s =>
            {
                // Switched off before the unload callback runs, so that a test can switch the
                // limit on again, as WaitAtAFullMachine does.
                s.Inputs[0].IsObjectCountLimitEnabled = false;
                unload?.Invoke(s);
            });
            _bot = r.AddShiftWorker(Vector3.Zero, _load.Entity, _unload.Entity, configure);
        }, bot_level, level);
        // Stocked after the rig is complete, when the station's placer is there to take the items.
        if (stocked > 0) _rig.World.Stock(_load.Outputs[0], stocked);
    }

    // Steps until the worker has started that many trips, noting each start.
    void StepUntilTrip(int trips, float max)
    {
        // Checked after the steps, so a start is noted when PrevDeliveryStartTimeSec changes.
        // Before the first trip the value is float.MinValue; later ones are compared with the last
        // noted start. A trip that starts and is replaced by another between two calls would be
        // missed.
        _rig.World.StepUntil(() =>
        {
            if (_starts.Count == 0 ? Worker.PrevDeliveryStartTimeSec > float.MinValue : Worker.PrevDeliveryStartTimeSec != _starts[^1])
                _starts.Add(Worker.PrevDeliveryStartTimeSec);
            return _starts.Count >= trips;
        }, max, "trip " + trips);
    }

    [Fact]
    public void The_first_trip_starts_at_once_and_takes_the_load_point_to_the_unload_point_and_the_worker_home()
    {
        Build(3);
        StepUntilTrip(1, 3f);
        // The initial delay and the walk home from where it stands; no interval.
        Assert.True(_starts[0] < 1f, "the first trip started at " + _starts[0]);
        _rig.World.StepUntil(() => OnUnload == 3, 20f, "three items dropped");
        // Reaching the base again is a separate wait, since the items are dropped about 6 m away
        // from it.
        _rig.World.StepUntil(() => AtBase, 15f, "back at base");
        Assert.True(_bot.Stack.GetIsStackEmpty());
        Assert.Equal(0, OnLoad);
        // The flag is true between the drop and the return, and is cleared again once the worker
        // is home.
        Assert.False(Worker.DeliveryComplete);
        Assert.Equal(2, _bot.Route.Waypoints.Count);
        // The route holds the load point first and the unload point second, told apart by their
        // keys.
        Assert.Equal(new[] { Worker.KeyLoadEntity, Worker.KeyUnloadEntity }, _bot.Route.Waypoints.Select(w => w.Key));
    }

    [Fact]
    public void An_empty_load_point_keeps_the_worker_at_base_and_the_interval_counts_from_the_start_of_the_last_trip()
    {
        // One item, so the first trip empties the load point and the worker then has no reason to
        // leave.
        Build(1);
        StepUntilTrip(1, 3f);
        _rig.World.StepUntil(() => OnUnload == 1 && AtBase, 20f, "the first trip done");
        // The return time is kept to tell the two ways of counting apart: from the trip's start
        // the next one is due earlier than from the return.
        float back = EngineTime.Now;
        _rig.World.StepSeconds(1f);
        Assert.True(AtBase, "the worker left with nothing to fetch");
        _rig.World.Stock(_load.Outputs[0], 1);
        StepUntilTrip(2, 20f);
        // The 0.05 s leaves room for the frames between the interval's end and the check that
        // notes it. The new item is stocked before the interval is over, so the interval alone
        // decides the start.
        Assert.InRange(_starts[1] - _starts[0], Worker.DeliveryIntervalSec, Worker.DeliveryIntervalSec + 0.05f);
        Assert.True(_starts[1] < back + Worker.DeliveryIntervalSec, "the interval was counted from the return");
    }

    [Fact]
    public void A_worker_that_reaches_the_unload_point_with_nothing_stands_there_one_second_and_counts_the_trip_done()
    {
        // The stack refuses the load point's items, so the worker arrives empty-handed.
        Build(2, b => b.Stack.DisallowedObjectIds.Add(WorldRig.ItemType));
        var drop = _unload.Inputs[0].Transform.Position;
        // Both near the marker and at a standstill, so the measured second begins when the worker
        // has stopped and not while it is still walking up.
        _rig.World.StepUntil(() => Flat(_bot.Root.Transform.Position, drop) < 1.2f && _bot.Motion.GetSpeed() == 0f, 20f, "standing at the unload point");
        float arrived = EngineTime.Now;
        _rig.World.StepUntil(() => Worker.DeliveryComplete, 3f, "the trip done");
        // One second of standing, with a little slack on both sides for whole frames.
        Assert.InRange(EngineTime.Now - arrived, 0.95f, 1.1f);
        _rig.World.StepUntil(() => AtBase, 15f, "back at base");
        // Both items are still at the load point, which confirms that the worker really arrived
        // with an empty stack.
        Assert.Equal(2, OnLoad);
    }

    [Fact]
    public void Working_hours_run_out_only_at_base_and_falling_asleep_returns_what_the_stack_holds_to_the_pool()
    {
        // Equal ends make the working time 12 s at any bot level. The 60 s interval keeps a second
        // trip from starting while the test waits for sleep.
        Build(1, b => b.Worker.DeliveryIntervalSec = 60f, level: l => l.BotWorkingHourProcessingParameters = new CRangedFloatParam { MinVal = 12f, MaxVal = 12f });
        Assert.Equal(12f, Worker.TotalWorkTimeSec);
        StepUntilTrip(1, 3f);
        // The trip outlasts the working hours; the worker finishes it first.
        _rig.World.StepUntil(() => EngineTime.Now - Worker.WorkStartRefTimeSec > 12.5f, 20f, "the hours over");
        // The hours have been over for half a second, but the worker is still on its trip, so it
        // must be awake and not idle.
        Assert.False(Worker.IsSleeping);
        Assert.NotEqual(WaypointNavigatingTruckState.Idle, Worker.State);
        _rig.World.StepUntil(() => Worker.IsSleeping, 20f, "asleep");
        // Sleep came at the base and after the item was delivered, so the trip was finished first.
        Assert.True(AtBase);
        Assert.Equal(1, OnUnload);

        // What a sleeping worker still held goes back to the pool, not onto the floor.
        Worker.IsSleeping = false;
        // The work clock is restarted together with the waking. With the old start time the hours
        // would already count as over.
        Worker.WorkStartRefTimeSec = EngineTime.Now;
        // Half a second of work is enough to add two items by hand, and the trip interval is still
        // running, so no delivery takes them away first.
        Worker.TotalWorkTimeSec = 0.5f;
        var held = new[] { _rig.World.SpawnItem(_bot.Root.Transform.Position), _rig.World.SpawnItem(_bot.Root.Transform.Position) };
        foreach (var item in held) Assert.True(_bot.Stack.Add(item));
        _rig.World.StepUntil(() => Worker.IsSleeping, 2f, "asleep again");
        Assert.True(_bot.Stack.GetIsStackEmpty());
        // The returned items are switched off, which is what tells them apart from items dropped
        // on the floor.
        Assert.All(held, i => Assert.False(i.Owner.ActiveSelf));
        Assert.True(Worker.GetIsSpleeping());
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_wake_plays_the_hand_with_a_soft_pulse_only_when_asked_and_publishes_and_counts_once(bool haptic, int pulses)
    {
        // Working hours of 2 s and an empty load point bring the worker to sleep at its base soon
        // after the start.
        Build(0, level: l => l.BotWorkingHourProcessingParameters = new CRangedFloatParam { MinVal = 2f, MaxVal = 2f });
        var (hand, model) = AddHand();
        _rig.World.StepUntil(() => Worker.GetIsSpleeping(), 10f, "asleep");
        Assert.Equal(EArcadeIdleAIBotAnimatorParams.Sleeping, Pose());

        Worker.AwakeBot(haptic);
        Assert.True(Worker.GetIsAwakeSignalReceived());
        // The wake-up is checked in stages: at 0.15 s the hand is visible, at 0.4 s the worker is
        // still asleep but already in the idle pose, and after that it wakes.
        _rig.World.StepSeconds(0.15f);
        Assert.True(model.ActiveSelf, "the hand did not show");
        // The hand leaves the worker while it plays and has to be a child of the root again at the
        // end.
        Assert.Null(hand.Transform.Parent);
        _rig.World.StepSeconds(0.25f);
        // The wake-up pose is not overwritten by the sleeping one while the worker gets up.
        Assert.Equal(EArcadeIdleAIBotAnimatorParams.Idle, Pose());
        Assert.True(Worker.IsSleeping);
        _rig.World.StepUntil(() => !Worker.IsSleeping, 1f, "awake");
        float woke = EngineTime.Now;
        Assert.False(Worker.GetIsAwakeSignalReceived());
        // Waking starts a new working period, so the reference time must be the moment of waking
        // and not that of the signal.
        Assert.InRange(Worker.WorkStartRefTimeSec, woke - 0.05f, woke);
        _rig.World.StepSeconds(0.3f);
        Assert.False(model.ActiveSelf);
        Assert.Same(_bot.Root.Transform, hand.Transform.Parent);

        // Counts one kind of pulse, so other vibrations would not disturb the result; with haptic
        // false the count must be 0.
        Assert.Equal(pulses, _rig.Haptics.Pulses.Count(p => p == EHapticTypes.SoftImpact));
        // Single fails on a second event too, so the signal and the later waking may publish just
        // one between them.
        var slap = Assert.Single(_rig.Slaps.Of<CBotSlappedArgs>(CProductSpecificGameSubjects.OnBotSlapped));
        Assert.Same(Worker, slap.Worker);
        Assert.Equal(1, _rig.WakeUps);
    }

    [Fact]
    public void The_player_walking_into_a_sleeping_worker_slaps_it_awake_with_a_soft_pulse_once()
    {
        Build(0, level: l => l.BotWorkingHourProcessingParameters = new CRangedFloatParam { MinVal = 2f, MaxVal = 2f });
        AddHand();
        _rig.World.StepUntil(() => Worker.GetIsSpleeping(), 10f, "asleep");
        // The player starts 4 m behind the sleeping worker on the z axis, so holding W walks it
        // straight into the worker at the origin.
        var player = _rig.AddPlayer(new Vector3(0f, 0f, -4f));
        _rig.World.Step();
        _rig.Host.Drive.KeyDown(Key.W);
        _rig.World.StepUntil(() => Worker.GetIsAwakeSignalReceived(), 3f, "the slap");
        Assert.True(Vector2.Distance(new(player.Transform.Position.X, player.Transform.Position.Z), Vector2.Zero) < 1.5f);
        // W stays down for another second after the slap, so the player keeps pressing on or past
        // the worker, and a repeated contact must not slap again.
        _rig.World.StepSeconds(1f);
        _rig.Host.Drive.KeyUp(Key.W);
        // In all 1.5 s after the slap, less than the 2 s of working time, so the worker cannot
        // have fallen asleep a second time before the checks.
        _rig.World.StepSeconds(0.5f);
        Assert.False(Worker.IsSleeping);
        Assert.Single(_rig.Slaps.Of<CBotSlappedArgs>(CProductSpecificGameSubjects.OnBotSlapped));
        Assert.Equal(1, _rig.WakeUps);
        Assert.Equal(1, _rig.Haptics.Pulses.Count(p => p == EHapticTypes.SoftImpact));
    }

    void WaitAtAFullMachine()
    {
        // The candy machine's input has no room, so nothing leaves the stack.
        Build(2, unload: s =>
        {
            s.Inputs[0].IsObjectCountLimitEnabled = true;
            s.Inputs[0].MaxObjectCount = 0;
        });
        var drop = _unload.Inputs[0].Transform.Position;
        // A non-null WaitForUnload marks the wait at the unload point; the distance makes sure
        // that the worker has arrived there.
        _rig.World.StepUntil(() => Flat(_bot.Root.Transform.Position, drop) < 1.2f && Worker.WaitForUnload != null, 25f, "waiting at the unload point");
        Assert.False(_bot.Stack.GetIsStackEmpty());
    }

    [Fact]
    public void A_worker_at_a_full_machine_waits_with_its_goods_and_drops_them_once_there_is_room()
    {
        WaitAtAFullMachine();
        int held = _bot.Stack.GetObjectCount();
        // Three times the limit in ordinary frames. The limit applies to the gap between two
        // checks of the wait, not to the whole wait, so a long wait for room is no stall.
        _rig.World.StepSeconds(CCandyWorker.StuckUnloadLimitSec * 3f);
        Assert.Equal(held, _bot.Stack.GetObjectCount());
        Assert.NotNull(Worker.WaitForUnload);
        Assert.DoesNotContain(_rig.Logs.Errors, e => e.Contains(CCandyWorker.StuckUnloadError));

        // Making room is all that changes; the waiting worker has to notice it by itself.
        _unload.Inputs[0].MaxObjectCount = 10;
        _rig.World.StepUntil(() => _bot.Stack.GetIsStackEmpty(), 10f, "the goods dropped");
        _rig.World.StepUntil(() => AtBase, 15f, "back at base");
        Assert.DoesNotContain(_rig.Logs.Errors, e => e.Contains(CCandyWorker.StuckUnloadError));
    }

    [Fact]
    public void A_worker_pushed_off_its_unload_point_while_it_waits_walks_back_and_drops_its_goods()
    {
        WaitAtAFullMachine();
        // Kept before the shove, so the later count shows that no item was lost on the way back.
        int held = _bot.Stack.GetObjectCount();
        var drop = _unload.Inputs[0].Transform.Position;
        // Shoved 3 m aside, as a vehicle driving through its spot does.
        Assert.True(_bot.Root.GetComponent<NavAgent>()!.Warp(drop + new Vector3(-3f, 0f, 0f)));
        // The worker gets a second to react while the machine is still full, so it has to hold on
        // to its goods as it walks back.
        _rig.World.StepSeconds(1f);
        _unload.Inputs[0].MaxObjectCount = 10;
        _rig.World.StepUntil(() => OnUnload == held, 15f, "the goods dropped after walking back");
        _rig.World.StepUntil(() => AtBase, 15f, "back at base");
        Assert.DoesNotContain(_rig.Logs.Errors, e => e.Contains(CCandyWorker.StuckUnloadError));
    }

    [Fact]
    public void A_wait_whose_checks_fall_behind_by_more_than_six_seconds_is_given_up_with_one_error()
    {
        WaitAtAFullMachine();
        // One frame longer than the limit: the routine's next check comes far too late.
        _rig.Host.Step(CCandyWorker.StuckUnloadLimitSec + 1f);
        // The single long frame lasts one second more than the limit, so the next check sees too
        // large a gap and gives up with the error.
        _rig.World.StepUntil(() => _rig.Logs.Errors.Any(e => e.Contains(CCandyWorker.StuckUnloadError)), 1f, "the stall reported");
        // The stack is emptied although nothing has reached the unload point, as the last
        // assertion shows: giving up removes the goods instead of delivering them.
        Assert.True(_bot.Stack.GetIsStackEmpty());
        _rig.World.StepUntil(() => AtBase, 15f, "back at base");
        Assert.Single(_rig.Logs.Errors, e => e.Contains(CCandyWorker.StuckUnloadError));
        Assert.Equal(0, OnUnload);
    }

    [Fact]
    public void Goods_still_held_after_a_trip_are_taken_back_to_the_unload_point_even_with_nothing_to_fetch()
    {
        Build(0);
        var held = new[] { _rig.World.SpawnItem(Vector3.Zero), _rig.World.SpawnItem(Vector3.Zero) };
        foreach (var item in held) Assert.True(_bot.Stack.Add(item));
        // The load station has no stock, so the trip can start only because of the two items on
        // the stack.
        StepUntilTrip(1, 3f);
        _rig.World.StepUntil(() => OnUnload == 2, 20f, "both dropped");
        // Compares the very items, so replacements with the same count would not pass.
        Assert.All(held, i => Assert.True(_unload.Inputs[0].GetObjectPlacer()!.Contains(i)));
        _rig.World.StepUntil(() => AtBase, 15f, "back at base");
    }

    [Theory]
    [InlineData(0, 4, 2f, 60f)]
    [InlineData(2, 8, 4f, 240f)]
    public void The_bot_level_gives_a_shift_worker_capacity_speed_and_working_hours_but_leaves_its_stack_times(int bot_level, int capacity, float speed, float hours)
    {
        // The stack times are set before the worker is activated, to values that no bot level
        // gives a route bot, so an overwrite by the level would show.
        Build(0, b =>
        {
            b.Root.GetComponent<CStackLoaderBase>()!.StackLoadDurationSec = 0.25f;
            b.Root.GetComponent<CStackUnloaderBase>()!.DropDurationSec = 0.2f;
        }, bot_level: bot_level);
        Assert.Equal(capacity, _bot.Stack.MaxStackCount);
        Assert.Equal(speed, Worker.MaxBotWalkingSpeed, 3);
        Assert.Equal(hours, Worker.TotalWorkTimeSec, 3);
        // Compared without a tolerance, because the value must be untouched and not just close.
        Assert.Equal(0.25f, _bot.Stack.StackLoader!.StackLoadDurationSec);
        Assert.Equal(0.2f, _bot.Stack.StackUnloader!.DropDurationSec);
    }

    (CSlapperHand Hand, SceneObject Model) AddHand()
    {
        var hand = new SceneObject("Hand", _bot.Root.Transform).AddComponent<CSlapperHand>();
        var model = new SceneObject("Model", hand.Transform);
        // The model starts hidden, so seeing it active later proves that the wake-up showed it.
        model.SetActive(false);
        hand.HandModel = model;
        Worker.Hand = hand;
        return (hand, model);
    }

    EArcadeIdleAIBotAnimatorParams Pose() => Worker.AnimatorController!.CurrentPlayingState;
}
