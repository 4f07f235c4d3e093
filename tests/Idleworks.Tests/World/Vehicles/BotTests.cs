/*
 * Builds small scenes on a VehicleRig, steps them frame by frame on the game clock and checks
 * behaviour periods, the coin bot's choices and payments, its animator state and the haptic pulses
 * of a locked zone. Bots come from MakeBot and coins from PlaceCoin, which registers them with
 * CCoinFactory.Instance, so a test has to add a CCoinFactory to the rig's economy before placing
 * coins. The small component subclasses stand in for game parts with values the tests can set or
 * count. xUnit creates the class anew for each test case, so no scene state passes between cases
 * through _rig, and Dispose tears it down.
 */
using System.Globalization;
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;
using Idleworks.Framework.World.AgentBehaviour;

namespace Idleworks.Tests.World.Vehicles;

/// <summary>Bot behaviours' life cycle, the coin-collecting bot, its poses, and the unlocker warning.</summary>
public sealed class BotTests : IDisposable
{
    readonly VehicleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>Counts the frames it does its work.</summary>
    public sealed class CountingBehaviour : CBehaviourBase
    {
        /// <summary>
        /// Compared with the number of steps after which the behaviour reported itself active, so
        /// one Compute call too many or too few fails the life-cycle test.
        /// </summary>
        public int Computed;
        public override void Compute() => Computed++;
    }

    // Samples are "seconds:state" after creation, in order.
    [Theory]
    [InlineData(0f, float.PositiveInfinity, 0f, 100f, true, EBehaviourLifeCycleState.Active, "0.1:Active 60:Active")]
    [InlineData(1f, 2f, 1f, 100f, true, EBehaviourLifeCycleState.Idle, "0.5:Idle 1.5:Active 2.9:Active 3.5:Off 4.5:Idle 5.5:Active")]
    [InlineData(1f, float.PositiveInfinity, 0f, 0f, true, EBehaviourLifeCycleState.Idle, "0.5:Idle 20:Idle")]
    [InlineData(5f, float.PositiveInfinity, 0f, 100f, false, EBehaviourLifeCycleState.WaitStart, "0.05:Idle 4.5:Idle 5.5:Active")]
    public void The_life_cycle_moves_through_its_periods_on_the_game_clock(float idle, float active, float off, float percent, bool autoStart,
        EBehaviourLifeCycleState initial, string samples)
    {
        CountingBehaviour behaviour = null!;
        var o = new SceneObject("Bot");
        // The object stays inactive until the periods, the percentage, AutoStart and the first
        // state are set, so activation sees them all together.
        o.SetActive(false);
        behaviour = o.AddComponent<CountingBehaviour>();
        behaviour.IdlePeriodSec = idle;
        behaviour.ActivityPeriodSec = active;
        behaviour.OffPeriodSec = off;
        behaviour.IdleToActivePassPercent = percent;
        behaviour.AutoStart = autoStart;
        behaviour.BehaviourLifeCycleState = initial;
        o.SetActive(true);
        // Sample times count from this moment, not from the start of the engine clock.
        float created = EngineTime.Now;
        int activeFrames = 0;
        // In the second row the periods 1, 2 and 1 give Idle for 0 to 1 s, Active for 1 to 3, Off
        // for 3 to 4, Idle for 4 to 5 and Active again from 5. The samples sit inside those spans,
        // away from the edges, where a single frame could decide the state.
        foreach (var sample in samples.Split(' '))
        {
            var parts = sample.Split(':');
            // The invariant culture keeps "0.5" readable on a machine whose decimal separator is a
            // comma.
            float at = float.Parse(parts[0], CultureInfo.InvariantCulture);
            // Samples must be in ascending order: time only moves forward here, and a sample
            // already passed would be checked at once against the current state.
            while (EngineTime.Now - created < at)
            {
                _rig.Host.Step();
                if (behaviour.IsBehaviourActive()) activeFrames++;
                // An idle period that does not pass into activity starts over.
                if (behaviour.IsBehaviourIdle()) Assert.True(behaviour.Timer.Tock() <= idle + 0.05f);
            }
            Assert.Equal(Enum.Parse<EBehaviourLifeCycleState>(parts[1]), behaviour.BehaviourLifeCycleState);
        }
        Assert.Equal(activeFrames, behaviour.Computed);
    }

    [Fact]
    public void A_stopped_behaviour_never_comes_back()
    {
        // The stop falls at about the end of the 0.5 s idle period. The 3 s that follow are six
        // such periods, long enough for a return to activity to show in the count.
        var behaviour = _rig.Economy.AddConfigured<CountingBehaviour>("Bot", b => b.IdlePeriodSec = 0.5f);
        _rig.Seconds(0.5f);
        behaviour.StopBehaviour();
        int computed = behaviour.Computed;
        _rig.Seconds(3f);
        Assert.Equal(EBehaviourLifeCycleState.Stopped, behaviour.BehaviourLifeCycleState);
        Assert.Equal(computed, behaviour.Computed);
    }

    /// <summary>An earning upgradable whose value the test sets.</summary>
    public sealed class FixedEarning : CUpgradableObjectBase
    {
        /// <summary>
        /// SetItemType files this under the kind CAIBotEntityProcessor names for earnings, so
        /// setting the value here changes what a bot earns per coin.
        /// </summary>
        public float Value = 1f;
        public override void SetItemType() => ItemType = CAIBotEntityProcessor.EarningUpgradeKind;
        public override float GetValue() => Value;
    }

    /// <summary>
    /// Assembles the bot while it is inactive and wakes it last. The setup callback runs after the
    /// standard components are added but before activation, so whatever it adds, such as an entity
    /// with a lock, is in place when the bot wakes.
    /// </summary>
    CAIBotEntityProcessor MakeBot(Vector3 at, bool collectMoney, Action<SceneObject>? setup = null)
    {
        var o = new SceneObject("Bot");
        o.SetActive(false);
        o.Transform.Position = at;
        VehicleRig.AddWalker(o, 4f, 0.3f);
        o.AddComponent<CArcadeIdleAIBotPlayerAnimatorController>();
        VehicleRig.AddBody(o);
        var bot = o.AddComponent<CAIBotEntityProcessor>();
        bot.CanCollectCoin = true;
        if (collectMoney) o.AddComponent<CAIBotCollectMoneyBehaviour>();
        setup?.Invoke(o);
        o.SetActive(true);
        return bot;
    }

    /// <summary>
    /// Makes a coin worth 1 as a trigger and enters it in the factory's list by hand. Tests read a
    /// pickup from that list getting shorter.
    /// </summary>
    CCoin PlaceCoin(Vector3 at)
    {
        var o = new SceneObject("Coin") { Tag = CItemTags.Coin };
        o.Transform.Position = at;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        // Raised by its own radius, the sphere has its lowest point at 0.3 - 0.3 = 0, level with
        // the coin's position.
        sphere.Center = new Vector3(0f, 0.3f, 0f);
        sphere.IsTrigger = true;
        var coin = o.AddComponent<CCoin>();
        coin.CoinValue = 1;
        CCoinFactory.Instance!.AllCoins.Add(coin);
        return coin;
    }

    [Fact]
    public void A_collecting_bot_walks_to_the_coins_and_carries_the_unpaid_fraction_to_the_next_one()
    {
        _rig.Economy.Add<CCoinFactory>("Coins");
        _rig.Economy.Build("Upgrades", o =>
        {
            new SceneObject("Earning", o.Transform).AddComponent<FixedEarning>().Value = 1.5f;
            o.AddComponent<CUpgradableObjectContainer>();
        });
        var bot = MakeBot(Vector3.Zero, collectMoney: true);
        var round = _rig.Economy.Services.Game!;
        PlaceCoin(new Vector3(0f, 0f, 4f));

        _rig.StepUntil(() => CCoinFactory.Instance!.AllCoins.Count == 0, 10f, "the first coin");
        // A coin of 1 at an earning of 1.5 comes to 1.5: the whole 1 is paid out and 0.5 stays in
        // TotalCoin.
        Assert.Equal(1, round.CoinCollected);
        Assert.Equal(0.5f, bot.TotalCoin, 3);

        PlaceCoin(new Vector3(4f, 0f, 4f));
        _rig.StepUntil(() => CCoinFactory.Instance!.AllCoins.Count == 0, 10f, "the second coin");
        // The carried 0.5 plus another 1.5 makes 2, paid in full, so the round holds 1 + 2 = 3 and
        // nothing is left over. Dropping the fraction would give 2 here.
        Assert.Equal(3, round.CoinCollected);
        Assert.Equal(0f, bot.TotalCoin, 3);
    }

    [Fact]
    public void Of_many_coins_only_the_first_ten_of_the_set_are_ever_chosen()
    {
        _rig.Economy.Add<CCoinFactory>("Coins");
        var bot = MakeBot(Vector3.Zero, collectMoney: true);
        var behaviour = bot.GetComponent<CAIBotCollectMoneyBehaviour>()!;
        // The coins run from x = -12 to 12. The nearest to the bot is the thirteenth, at x = 0,
        // which lies outside the first ten, so a choice by distance would fail this test.
        for (int i = 0; i < 25; i++) PlaceCoin(new Vector3(-12f + i, 0f, 20f));
        var window = CCoinFactory.Instance!.AllCoins.Take(10).Select(c => c.Owner).ToHashSet();
        var chosen = new HashSet<SceneObject>();
        for (int i = 0; i < 300; i++)
        {
            // Putting the state back before each step forces a new choice every frame instead of
            // letting the bot walk to the first one.
            behaviour.CollectMoneyState = ECollectMoneyStateId.SelectCoin;
            _rig.Host.Step();
            chosen.Add(behaviour.SelectedCoin!);
        }
        // Assert.Subset takes the allowed superset first and the observed set second.
        Assert.Subset(window, chosen);
        // All ten must turn up, so the choice has to vary within the window. If the picks are
        // even, missing one in 300 draws has odds of about 2 in 10^13.
        Assert.Equal(10, chosen.Count);
    }

    [Fact]
    public void A_bot_of_a_locked_entity_looks_for_no_coin_but_still_takes_one_it_touches()
    {
        _rig.Economy.Add<CCoinFactory>("Coins");
        _rig.Economy.Add<CEntityContainer>("Entities");
        // A zone that was never opened: its lock is all the entity asks of it.
        var zone = new SceneObject("Closed Zone");
        zone.SetActive(false);
        var unlocker = zone.AddComponent<CEntityUnlocker>();
        unlocker.Locked = true;
        var bot = MakeBot(Vector3.Zero, collectMoney: true, setup: o => o.AddComponent<Idleworks.Factory.Demo.DemoEntity>().EntityUnlocker = unlocker);
        var round = _rig.Economy.Services.Game!;
        PlaceCoin(new Vector3(0f, 0f, 4f));
        _rig.Seconds(3f);

        // The coin lies 4 m away, so a bot that went for it would be far beyond 5 cm after 3 s.
        Assert.True(VehicleRig.Flat(bot.Transform.Position, Vector3.Zero) < 0.05f, "the locked bot went for the coin");
        Assert.Equal(0, round.CoinCollected);

        // This coin lies where the bot stands, so it can be taken by touch without any walking.
        PlaceCoin(bot.Transform.Position);
        _rig.Seconds(0.2f);
        Assert.Equal(1, round.CoinCollected);
        // The coin left over is the distant one, which the bot did not go for.
        Assert.Single(CCoinFactory.Instance!.AllCoins);
    }

    [Theory]
    [InlineData(false, false, EArcadeIdleAIBotAnimatorParams.Idle)]
    [InlineData(true, false, EArcadeIdleAIBotAnimatorParams.StackIdle)]
    [InlineData(false, true, EArcadeIdleAIBotAnimatorParams.Run)]
    [InlineData(true, true, EArcadeIdleAIBotAnimatorParams.Carrying)]
    public void The_pose_follows_the_speed_and_the_load(bool carrying, bool moving, EArcadeIdleAIBotAnimatorParams pose)
    {
        // Without the collecting behaviour, the only destination the bot gets is the one given
        // below.
        var bot = MakeBot(Vector3.Zero, collectMoney: false);
        bot.IsCarryingCandy = carrying;
        // Sleeping is none of the four expected poses, so a controller that left the state alone
        // would fail in each row.
        bot.AIBotAnimatorController!.CurrentPlayingState = EArcadeIdleAIBotAnimatorParams.Sleeping;
        // At 20 m the target cannot be reached within the half second, so the bot is still moving
        // when its pose is read.
        if (moving) bot.GetNavmeshBasedMotionController()!.SetDestination(new Vector3(0f, 0f, 20f), 0.1f, null, null);
        _rig.Seconds(0.5f);
        Assert.Equal(pose, bot.AIBotAnimatorController.CurrentPlayingState);
    }

    sealed class RecordingHaptics : IHaptics
    {
        /// <summary>
        /// Each request is recorded whatever its flags or strength, so the count shows what was
        /// asked for, not what a device would play.
        /// </summary>
        public readonly List<HapticKind> Pulses = new();
        public void Play(HapticKind kind, bool overrideMute = false, bool allowWhileBusy = false, SceneObject? origin = null, float strength = -1f) =>
            Pulses.Add(kind);
    }

    [Fact]
    public void The_unlocker_warning_pulses_when_the_player_walks_in_and_every_5_s_while_it_stays()
    {
        var haptics = new RecordingHaptics();
        // Set before the vibration components are built, so they find the recorder from the start.
        PlatformServices.Haptics = haptics;
        _rig.Economy.Build("Haptics", o =>
        {
            var implementor = o.AddComponent<CHapticPackageImplementor>();
            o.AddComponent<CVibrationManager>().VibrationImplemtorComponent = implementor;
        });
        var zone = new SceneObject("Locked Line");
        zone.Transform.Position = new Vector3(0f, 0f, 4f);
        var box = zone.AddComponent<BoxCollider>();
        // Centred on z = 4, the box spans z from 2.5 to 5.5, and the player starts outside it at
        // the origin.
        box.Size = new Vector3(3f, 2f, 3f);
        box.IsTrigger = true;
        var warning = zone.AddComponent<CUnlockerWarning>();
        warning.WarningMessage = "Unlock the line first";
        warning.DurationOfWarning = 1f;
        var rider = _rig.MakeRider(Vector3.Zero);
        // Only medium impacts count, so a pulse of another kind cannot upset the numbers.
        int Pulses() => haptics.Pulses.Count(p => p == HapticKind.MediumImpact);

        _rig.Walk(Key.W, () => Pulses() == 1, "the warning on entry");
        _rig.Walk(Key.W, () => rider.Transform.Position.Z > 4f, "the middle of the zone");
        _rig.Seconds(4f);
        // The player has been inside for 4 s plus the short walk to the middle, still under 5 s,
        // so only the entry pulse has come.
        Assert.Equal(1, Pulses());
        _rig.Seconds(6f);
        // A little over 10 s after entry, the pulses at 0, 5 and 10 s make three; the next would
        // be due at 15 s.
        Assert.Equal(3, Pulses());

        // Going back to z < 1 puts the player well clear of the near face at 2.5, so the walk back
        // counts as a new entry.
        _rig.Walk(Key.S, () => rider.Transform.Position.Z < 1f, "leaving");
        _rig.Walk(Key.W, () => Pulses() == 4, "the warning on entering again");
    }
}
