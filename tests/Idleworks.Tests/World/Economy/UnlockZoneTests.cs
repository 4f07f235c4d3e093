/*
 * Tests zones that a player opens by standing in them while the price drains from the wallet. The
 * nested Level builds the rig, a keyboard player at the origin and any number of zones, each with
 * its own target entity, and wraps walking and time stepping. A typical test adds zones, steps one
 * frame so they settle, walks the player on and checks coins, visibility, events and saved values
 * at chosen times. Handing one level's store to another plays a restart.
 */
using System.Numerics;
using Idleworks.Factory.Demo;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Economy;

public class UnlockZoneTests
{
    /// <summary>A zone 5 m north of the player, with its price marker, opening a target entity (type 40) placed further north.</summary>
    sealed class Level : IDisposable
    {
        public readonly EconomyRig Rig;
        public readonly KeyboardPlayer Player;
        public readonly CEntityContainer Registry;
        public readonly List<CEntityUnlocker> Zones = new();
        /// <summary>
        /// Filled in step with Zones, so index i is the target of the i-th zone added.
        /// </summary>
        public readonly List<DemoEntity> Targets = new();

        public Level(int coins, IPreferenceStore? store = null)
        {
            Rig = EconomyRig.Create(coins, store);
            Rig.Host.FrameDelta = 1f / 60f;
            Registry = Rig.Add<CEntityContainer>("Entities");
            Player = KeyboardPlayer.Add(Vector3.Zero);
        }

        public CEntityUnlocker AddZone(string key, int cost, float z = 5f, Action<CEntityUnlocker>? setup = null)
        {
            CEntityUnlocker zone = null!;
            Rig.Build("Zone " + key, o =>
            {
                var target = new SceneObject("Target " + key);
                // The zone joins the list after it is built, so the count here is its index:
                // targets stand at z = 20, 21 and so on, with entity types 40, 41 and so on.
                target.Transform.Position = new Vector3(0f, 0f, 20f + Zones.Count);
                var entity = target.AddComponent<DemoEntity>();
                entity.EntityType = 40 + Targets.Count;
                Targets.Add(entity);
                var implementor = target.AddComponent<CEntityEnableDisableUnlockImplementor>();

                o.Transform.Position = new Vector3(0f, 0f, z);
                var trigger = o.AddComponent<BoxCollider>();
                trigger.IsTrigger = true;
                // Centred on the zone, the trigger reaches one unit each way in z, so the default
                // zone at z = 5 covers 4 to 6.
                trigger.Size = new Vector3(2f, 1f, 2f);
                trigger.Center = new Vector3(0f, 0.5f, 0f);
                var ui = o.AddComponent<CUnlockableEntityUIController>();
                ui.PriceText = new SceneObject("Price", o.Transform).AddComponent<UiText>();
                ui.FillSprite = new SceneObject("Fill", o.Transform).AddComponent<UiImage>();
                zone = o.AddComponent<CEntityUnlocker>();
                // These two parts name the saved values: key "Line" with index 3 is stored as
                // "pubLinepriv3Locked" and "pubLinepriv3CurrentUnlockCost".
                zone.Key = new CEntityPrefsKey { PublicKey = key, PrivateKeyInd = 3 };
                zone.Locked = true;
                // The initial cost is the full price and the current cost is what remains to be
                // paid. Both start equal, but a remainder saved under the same key takes the place
                // of the current one.
                zone.InitialUnlockCost = zone.CurrentUnlockCost = cost;
                zone.TargetObjects.Add(new CUnlockableEntityObject { Target = target, ResourceUnlockImplementorBase = implementor });
                setup?.Invoke(zone);
            });
            Zones.Add(zone);
            return zone;
        }

        public UiText Price(CEntityUnlocker zone) => zone.GetComponent<CUnlockableEntityUIController>()!.PriceText!;
        public float Fill(CEntityUnlocker zone) => zone.GetComponent<CUnlockableEntityUIController>()!.GetMarkerFillPercent();

        /// <summary>Walks onto the zone at z = 5 and stands still there; returns the engine time of arrival.</summary>
        public float StepOn(float z = 4.6f)
        {
            Player.WalkZ(Rig.Host, z);
            return EngineTime.Now;
        }

        public void StepOff() => Player.WalkZ(Rig.Host, 1f);

        public void StepSeconds(float s) => Rig.Host.StepSeconds(s);

        /// <summary>
        /// Stops on the first frame at or past the given time, so it can overshoot by up to one
        /// frame, and it does nothing if that time has passed.
        /// </summary>
        public void StepUntil(float engine_time)
        {
            while (EngineTime.Now < engine_time) Rig.Host.Step();
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// The time grows from 1 s by price / 500 of the one-second span and stops at 2 s: 100 gives 1
    /// + 0.2 = 1.2 s, 250 gives 1.5 s, and anything from 500 up takes 2 s. The final argument of
    /// the assertion compares to two decimals.
    /// </summary>
    [Theory]
    [InlineData(100, 1.2f)]
    [InlineData(250, 1.5f)]
    [InlineData(499, 1.998f)]
    [InlineData(500, 2f)]
    [InlineData(5000, 2f)]
    public void The_full_price_is_paid_in_a_time_proportional_to_it_between_one_and_two_seconds(int price, float seconds) =>
        Assert.Equal(price / seconds, CEntityUnlocker.ComputeUnlockRate(price, 1f, 2f, 500), 2);

    [Fact]
    public void Standing_still_in_the_zone_pays_its_price_over_time_then_opens_it_once_and_saves_it()
    {
        using var level = new Level(coins: 150);
        var zone = level.AddZone("Line", 100);
        var target = level.Targets[0];
        level.Rig.Host.Step();
        Assert.False(target.Owner.ActiveSelf);
        Assert.Equal("100", level.Price(zone).Text);
        // The target has type 40 from the start, but a query for unlocked entities must not find
        // it while its zone is locked.
        Assert.Null(level.Registry.FindEntity(0, 40, EEntityQueryArg.Unlocked, 0));

        level.StepOn();
        // Paying starts 0.5 s after entering and takes 1.2 s for a price of 100.
        float entered = zone.PlayerEntryTimeSec;
        // Measured from the zone's own entry time, not StepOn's result, because the player touches
        // the trigger before the walk ends. At 0.45 s the 0.5 s delay is still running, so no coin
        // has gone.
        level.StepUntil(entered + 0.45f);
        Assert.Equal(150, level.Rig.Coins);
        // Halfway through the 1.2 s about 50 of the 100 coins are paid, leaving about 100. One
        // frame pays roughly 1.4 coins, so the range allows for a few frames either way.
        level.StepUntil(entered + 0.5f + 0.6f);
        Assert.InRange(level.Rig.Coins, 95, 105);
        Assert.True(zone.Owner.ActiveSelf);
        // The extra 0.05 s is three frames of slack for the last payment and the opening.
        level.StepUntil(entered + 0.5f + 1.2f + 0.05f);

        Assert.Equal(50, level.Rig.Coins);
        Assert.False(zone.Owner.ActiveSelf);
        Assert.True(target.Owner.ActiveSelf);
        Assert.Equal(1, level.Rig.Events.Count(CGameSubjects.UnlockableEntityUnlocked));
        Assert.Equal((0, 0), (level.Rig.Store.GetInt("pubLinepriv3Locked"), level.Rig.Store.GetInt("pubLinepriv3CurrentUnlockCost")));
        Assert.Same(target, level.Registry.FindEntity(0, 40, EEntityQueryArg.Unlocked, 0));
        Assert.Contains("entityunlocked:pubLinepriv3unlocked=true", level.Rig.Analytics.DesignEvents);
    }

    [Fact]
    public void Short_money_pays_what_there_is_keeps_the_rest_on_leaving_and_the_next_visit_resumes_from_it()
    {
        IPreferenceStore store;
        using (var level = new Level(coins: 30))
        {
            var hud = level.Rig.Add<CGameplayUIBase>("Hud");
            var text = level.Rig.Host.Runtime.Templates.Create("FloatingText");
            text.AddComponent<UiText>();
            hud.DynamicTextObject = text;
            hud.DynamicTextSceneObjectSpawnLocation = hud.Transform;
            var zone = level.AddZone("Line", 100, setup: z => z.Owner.AddComponent<CUIShaker>());
            level.Rig.Host.Step();
            level.StepOn();
            // At 100 / 1.2 ≈ 83 coins per second, the 30 coins last 0.36 s after the 0.5 s delay,
            // so the wallet is empty before this second ends and the zone is shaking.
            level.StepSeconds(1f);
            Assert.True(zone.GetComponent<CUIShaker>()!.IsShaking);
            // Shown once while the player waits (at most every 5 s), for 1 s.
            Assert.Single(SceneObject.FindAllOfType<UiText>(true), t => t.Text == "NOT ENOUGH MONEY" && t.Owner.Name == "cloned FloatingText");
            level.StepSeconds(1f);

            // Of the price of 100, 30 is paid: 70 is still shown as owed and the fill stands at 30
            // percent.
            Assert.Equal((0, "70"), (level.Rig.Coins, level.Price(zone).Text));
            Assert.Equal(30f, level.Fill(zone), 3);
            level.StepOff();
            level.Rig.Host.Step();
            // Read after the player has left and one more frame has run, when the remainder must
            // be in the store for the next visit.
            Assert.Equal(70, level.Rig.Store.GetInt("pubLinepriv3CurrentUnlockCost"));
            store = level.Rig.Store;
        }
        using var again = new Level(coins: 0, store: store);
        var resumed = again.AddZone("Line", 100);
        again.Rig.Wallet.Add(CCurrencyIdsBase.Coin, 200);
        again.Rig.Host.Step();
        // The remainder of 70 is restored, but the rate still follows the full price of 100.
        // Worked out from 70 it would be 70 / 1.14, about 61 per second.
        Assert.Equal(("70", 100f / 1.2f), (again.Price(resumed).Text, resumed.UnlockRatePerSec));
        again.StepOn();
        // The start delay, then 70 coins at the full-price rate, which is 0.84 s, and 0.1 s of
        // slack. The wallet goes from 200 to 130.
        again.StepSeconds(0.5f + 70f / (100f / 1.2f) + 0.1f);
        Assert.Equal(130, again.Rig.Coins);
        Assert.False(resumed.GetIsLocked());
    }

    [Fact]
    public void A_player_walking_inside_the_zone_pays_nothing_until_it_stops()
    {
        using var level = new Level(coins: 500);
        var zone = level.AddZone("Walk", 100, setup: z =>
        {
            var box = z.GetComponent<BoxCollider>()!;
            // The longer box covers z = 1 to 9, so the player at 1.5 is already inside and has
            // room to keep walking there.
            box.Size = new Vector3(2f, 1f, 8f);
        });
        level.Rig.Host.Step();
        level.Player.WalkZ(level.Rig.Host, 1.5f);
        level.Rig.Host.Input.SetKey(Key.Up, true);
        // Three times the start delay, so it is the walking that holds back payment and not the
        // delay.
        level.StepSeconds(1.5f);
        Assert.Equal(500, level.Rig.Coins);
        level.Rig.Host.Input.SetKey(Key.Up, false);
        // Shorter than the 0.5 s delay, yet coins must have gone: the delay counts from entering
        // the zone, not from stopping.
        level.StepSeconds(0.3f);
        Assert.True(level.Rig.Coins < 500);
    }

    [Fact]
    public void A_child_zone_stays_hidden_with_its_target_until_its_parent_opens()
    {
        using var level = new Level(coins: 1000);
        CEntityUnlocker child = null!;
        // Added before its parent because the parent's setup needs it, which also makes the
        // child's target Targets[0].
        child = level.AddZone("Child", 60, z: 12f);
        var parent = level.AddZone("Parent", 40, setup: z => z.Childeren.Add(child));
        level.Rig.Host.Step();
        Assert.False(child.Owner.ActiveSelf);
        Assert.False(level.Targets[0].Owner.ActiveSelf);

        level.StepOn();
        // Enough for the 0.5 s delay and the 1.08 s that a price of 40 takes.
        level.StepSeconds(2f);

        Assert.False(parent.GetIsLocked());
        Assert.True(child.Owner.ActiveSelf);
        Assert.Equal(("60", 0f), (level.Price(child).Text, level.Fill(child)));
        // Just the parent's 40 is paid. The child's trigger starts at z = 11, out of reach of the
        // player at 4.6, so its price stays at 60 and its fill at 0.
        Assert.Equal(960, level.Rig.Coins);
    }

    [Fact]
    public void A_free_zone_shows_free_and_opens_after_the_start_delay_even_with_an_empty_wallet()
    {
        using var level = new Level(coins: 0);
        var zone = level.AddZone("Free", 0);
        level.Rig.Host.Step();
        // Nothing is owed, so the fill is full at once, but the zone still waits for the player to
        // step on.
        Assert.Equal(("FREE", 100f), (level.Price(zone).Text, level.Fill(zone)));

        level.StepOn();
        // Just past the 0.5 s start delay; a price of zero adds no paying time.
        level.StepSeconds(0.6f);

        Assert.False(zone.GetIsLocked());
        Assert.Equal(1, level.Rig.Events.Count(CGameSubjects.UnlockableEntityUnlocked));
    }

    [Fact]
    public void A_zone_saved_as_open_stays_hidden_with_its_target_shown_and_sends_nothing_again()
    {
        using var level = new Level(coins: 0);
        // Written before the zone is added, since the saved 0 (open) has to win over the Locked =
        // true that AddZone sets.
        level.Rig.Store.SetInt("pubDonepriv3Locked", 0);
        var zone = level.AddZone("Done", 100);
        level.Rig.Host.StepFrames(3);

        Assert.False(zone.Owner.ActiveSelf);
        Assert.True(level.Targets[0].Owner.ActiveSelf);
        Assert.Equal(Vector3.One, level.Targets[0].Transform.LocalScale);
        // Loading an open zone restores the result without repeating the unlock event, so
        // listeners do not count it twice.
        Assert.Equal(0, level.Rig.Events.Count(CGameSubjects.UnlockableEntityUnlocked));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_developer_key_opens_every_zone_only_in_developer_mode(bool developer, bool stillLocked)
    {
        using var level = new Level(coins: 0);
        level.Rig.Host.Runtime.DeveloperMode = developer;
        var a = level.AddZone("A", 100);
        // The player stays at the origin, outside both zones, with an empty wallet, so nothing but
        // the key combination can open them. Two zones with different prices show that it reaches
        // beyond a single zone.
        var b = level.AddZone("B", 5000, z: 12f);
        level.Rig.Host.Step();

        level.Rig.HoldKeysFor(1, Key.LeftShift, Key.LeftMeta, Key.L);

        Assert.Equal((stillLocked, stillLocked), (a.GetIsLocked(), b.GetIsLocked()));
    }
}
