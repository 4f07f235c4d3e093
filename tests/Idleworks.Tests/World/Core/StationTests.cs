/*
 * Checks stations that react to a visitor at their marker or to their own timer: a pad that drains
 * coins, a generator that charges for each resource, a can that recycles items and a shelf that
 * fills itself. Visitors walk onto a marker while the rig steps the clock, and the results are
 * read from the wallet, the station's state, the saved preferences and the number of pooled
 * objects. The wallet, pad and player helpers run inside the rig's creation callback. A pad is
 * wired to a generator station, so a completed purchase shows up there as a request.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Core;

/// <summary>The purchase station, the resource generator, the garbage can and the spawner.</summary>
public class StationTests
{
    /// <summary>
    /// Creates one coin currency with the given starting amount. Activation is suspended while the
    /// components are added, and it resumes when the method returns, so the currency's id and
    /// initial value are already set by then.
    /// </summary>
    static CCurrencyManagerBase AddWallet(WorldRig rig, int coins)
    {
        using (rig.Host.Runtime.SuspendActivation())
        {
            var o = new SceneObject("Wallet");
            var wallet = o.AddComponent<CCurrencyManagerBase>();
            var coin = o.AddComponent<CCurrencyBase>();
            coin.CurrencyId = CCurrencyIdsBase.Coin;
            coin.InitialValue = coins;
            return wallet;
        }
    }

    /// <summary>
    /// Gathers the parts of a pad and its generator. The station callbacks in AddPad fill in the
    /// two processors, so they are null until those callbacks have run.
    /// </summary>
    sealed class Pad
    {
        public WorldRig.Station Station = null!;
        public CItemPurchaseProcessor Purchase = null!;
        public WorldRig.Station GeneratorStation = null!;
        public CGenericItemGenerator Generator = null!;
    }

    // A pad (type 150) selling refills of a generator (type 140: one item per set, at most 3 sets) for 100 coins over 1 s.
    static Pad AddPad(WorldRig rig, Action<CItemPurchaseProcessor>? configure = null)
    {
        var pad = new Pad();
        // The generator station must come first, because the pad's callback below reads the
        // generator both as its supplier and as the target of its completion call.
        pad.GeneratorStation = rig.AddStation("Generator", new Vector3(10f, 0f, 0f), 140, outputs: 1, stand_in: false, configure: s =>
        {
            // Lifts the marker's own count limit, so that it does not interfere with the
            // generator's limit on sets.
            s.Outputs[0].IsObjectCountLimitEnabled = false;
            pad.Generator = s.Entity.Owner.AddComponent<CGenericItemGenerator>();
            pad.Generator.Items.Add(new CItemGeneratorEntry { Count = 1, Item = rig.ItemTemplate });
        });
        pad.Station = rig.AddStation("Pad", Vector3.Zero, 150, inputs: 1, stand_in: false, configure: s =>
        {
            s.Inputs[0].FillSprite = new SceneObject("Fill", s.Inputs[0].Transform).AddComponent<UiImage>();
            var p = s.Entity.Owner.AddComponent<CItemPurchaseProcessor>();
            p.PurchaseCost = 100;
            // These two keys make up the prefix "pubpadpriv0" under which the pad saves its state.
            // The tests spell that prefix out, so both places must change together.
            p.Keys.PublicKey = "pad";
            p.Keys.PrivateKey = "0";
            p.ItemGeneratorIF = pad.Generator;
            p.SellPriceText = new SceneObject("Price", s.Entity.Transform).AddComponent<UiText>();
            // This call links payment to refill: when the purchase completes, the generator's
            // OnActionComplete runs with the pad as its argument.
            p.ActionComplete.Add(new CallTarget(pad.Generator, nameof(CGenericItemGenerator.OnActionComplete), p));
            // Runs after the defaults so that a test can override them, such as the cost of 100
            // with 0.
            configure?.Invoke(p);
            pad.Purchase = p;
        });
        return pad;
    }

    /// <summary>
    /// The tag is what the generator's IsMainPlayer flag is checked against below, so a plain bot
    /// would not do here.
    /// </summary>
    static WorldRig.Carrier Player(WorldRig rig) => rig.AddCarrier("Player", new Vector3(0f, 0f, -5f), tag: "MainPlayer");

    /// <summary>
    /// The fallback of -1 tells "nothing saved" apart from a saved 0, which is what a completed
    /// purchase leaves behind.
    /// </summary>
    static float SavedPercent() => Prefs.GetFloat("pubpadpriv0" + CItemPurchaseProcessor.PurchaseCompletionPercentParamName, -1f);

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Standing_on_the_pad_pays_its_price_over_its_duration_whatever_the_frame_rate_and_signals_once(int fps)
    {
        Pad pad = null!;
        WorldRig.Carrier player = null!;
        CCurrencyManagerBase wallet = null!;
        using var rig = WorldRig.Create(r =>
        {
            wallet = AddWallet(r, 500);
            pad = AddPad(r);
            player = Player(r);
        });
        // Fixes the length of a simulated frame, so that the same one-second purchase is cut into
        // 30, 60 or 144 pieces.
        rig.Host.FrameDelta = 1f / fps;
        player.Walker.Target = pad.Station.Inputs[0].Transform.Position;
        rig.StepUntil(() => pad.Purchase.GetIsGenerating(), 3f, "the purchase started");
        // The clock starts when the purchase does, so the walk to the pad is not part of the
        // measured time.
        float start = EngineTime.Now;
        rig.StepUntil(() => pad.Purchase.GeneratorState == CItemPurchaseProcessor.EItemPurchaseState.WaitRefill, 3f, "the purchase done");
        // Allows up to three frames of delay: at 30 fps the purchase may take 1.1 s, at 144 fps
        // about 1.02 s.
        Assert.InRange(EngineTime.Now - start, 1f - 1e-3f, 1f + 3f / fps);
        // 500 less the price of 100 is 400. One extra coin is tolerated because the price is taken
        // in small parts, one frame after another.
        Assert.InRange(wallet.GetValue(CCurrencyIdsBase.Coin), 399, 400);
        Assert.True(pad.Generator.RequestProcess);
        Assert.True(pad.Generator.IsMainPlayer);
        // Completion resets the saved progress to 0, so the next purchase starts from the
        // beginning.
        Assert.Equal(0f, SavedPercent());
        // Still standing there: no second purchase without a new entry.
        rig.StepSeconds(2f);
        Assert.InRange(wallet.GetValue(CCurrencyIdsBase.Coin), 399, 400);
        Assert.Equal(1, pad.Generator.TotalGenerationCount);
    }

    [Fact]
    public void Progress_left_at_forty_percent_is_saved_and_the_rest_costs_sixty()
    {
        Pad pad = null!;
        WorldRig.Carrier player = null!;
        CCurrencyManagerBase wallet = null!;
        using var rig = WorldRig.Create(r =>
        {
            wallet = AddWallet(r, 1000);
            pad = AddPad(r);
            player = Player(r);
        });
        // The high speed keeps the way out short. At 100 percent per second, each 0.01 s still
        // spent on the pad adds one percent, and the check below allows 46 at most.
        player.Walker.SpeedMeterPerSec = 50f;
        player.Walker.Target = pad.Station.Inputs[0].Transform.Position;
        rig.StepUntil(() => pad.Purchase.PurchaseCompletionPercent >= 40f, 3f);
        rig.WalkTo(player, new Vector3(0f, 0f, -5f));
        rig.Step(2);
        float kept = pad.Purchase.PurchaseCompletionPercent;
        Assert.InRange(kept, 40f, 46f);
        // The saved value must match exactly, while the marker's fill is compared to three
        // decimals.
        Assert.Equal(kept, SavedPercent());
        Assert.Equal(kept, pad.Station.Inputs[0].GetMarkerFillPercent(), 3);
        // With a price of 100, one percent equals one coin: progress of 43.5 means that 42 to 44
        // coins were paid.
        int paid = 1000 - wallet.GetValue(CCurrencyIdsBase.Coin);
        Assert.InRange(paid, (int)kept - 1, (int)kept + 1);

        // Only what is left has to be there: 60 of 100.
        wallet.SetValue(CCurrencyIdsBase.Coin, (int)MathF.Round(100f - kept));
        Assert.True(pad.Purchase.CanPurchase());
        // At most 46 percent is done, so at least 54 coins are still due and 40 cannot cover them.
        wallet.SetValue(CCurrencyIdsBase.Coin, 40);
        Assert.False(pad.Purchase.CanPurchase());
        wallet.SetValue(CCurrencyIdsBase.Coin, 100);
        // Starts before the walk back, so the upper bound below leaves 0.2 s for the way. With 43
        // percent kept, the total must lie between 0.52 s and 0.77 s.
        float back = EngineTime.Now;
        rig.WalkTo(player, pad.Station.Inputs[0].Transform.Position);
        rig.StepUntil(() => pad.Purchase.GeneratorState == CItemPurchaseProcessor.EItemPurchaseState.WaitRefill, 3f, "the purchase done");
        Assert.InRange(EngineTime.Now - back, (100f - kept) / 100f - 0.05f, (100f - kept) / 100f + 0.2f);
        // The expected amount reduces to what was paid on the first visit: with 43 paid, the
        // remaining 57 leave the wallet and 43 of its 100 coins are left.
        Assert.InRange(wallet.GetValue(CCurrencyIdsBase.Coin), 100 - (100 - paid) - 1, 100 - (100 - paid) + 1);
    }

    // The purchase used to go on (and complete) while the wallet could no longer pay for its units.
    [Fact]
    public void A_wallet_running_dry_mid_purchase_stops_it_instead_of_completing_it_unpaid()
    {
        Pad pad = null!;
        WorldRig.Carrier player = null!;
        CCurrencyManagerBase wallet = null!;
        using var rig = WorldRig.Create(r =>
        {
            wallet = AddWallet(r, 200);
            pad = AddPad(r);
            player = Player(r);
        });
        player.Walker.Target = pad.Station.Inputs[0].Transform.Position;
        rig.StepUntil(() => pad.Purchase.PurchaseCompletionPercent >= 20f, 3f);
        // Takes the money away while the visitor stays on the pad, so the lack of coins is what
        // stops the purchase.
        wallet.SetValue(CCurrencyIdsBase.Coin, 0);
        // Twice the full purchase duration, long enough for an unpaid purchase to have completed.
        rig.StepSeconds(2f);
        Assert.False(pad.Generator.RequestProcess);
        // Progress already paid for is kept, and it may grow only slightly after the wallet is
        // emptied.
        Assert.InRange(pad.Purchase.PurchaseCompletionPercent, 20f, 30f);
        Assert.Equal(0, pad.Generator.TotalGenerationCount);
    }

    [Fact]
    public void A_free_first_purchase_is_spent_once_and_remembered()
    {
        Pad pad = null!;
        WorldRig.Carrier player = null!;
        CCurrencyManagerBase wallet = null!;
        using var rig = WorldRig.Create(r =>
        {
            // With no coins at all, the purchase can complete only through the first-time flag.
            wallet = AddWallet(r, 0);
            pad = AddPad(r, p => p.FirstTimePurchase = true);
            player = Player(r);
        });
        player.Walker.Target = pad.Station.Inputs[0].Transform.Position;
        rig.StepUntil(() => pad.Generator.RequestProcess, 3f, "the free purchase");
        Assert.False(pad.Purchase.FirstTimePurchase);
        // The spent flag is stored as 0. The fallback of -1 would show that nothing had been
        // written.
        Assert.Equal(0, Prefs.GetInt("pubpadpriv0" + CItemPurchaseProcessor.FirstTimePurchaseParamName, -1));
        // With the free purchase gone, the empty wallet counts again.
        Assert.False(pad.Purchase.CanPurchase());
    }

    /// <summary>A walker that reports how fast it goes, as the player's and the workers' processors do.</summary>
    public sealed class MeasuredWalker : Component, IKinematicDataGetter
    {
        Vector3 _last;
        Vector3 _velocity;

        protected internal override void OnFrame()
        {
            // Speed is the distance covered since the last frame divided by the frame's length:
            // 0.1 in 0.02 s gives 5 per second. A frame of zero length would divide by zero, so it
            // keeps the previous velocity.
            if (EngineTime.Delta > 0f) _velocity = (Transform.Position - _last) / EngineTime.Delta;
            _last = Transform.Position;
        }

        public Vector3 GetKinematicVelocity() => _velocity;
    }

    [Fact]
    public void With_the_speed_check_only_a_visitor_standing_still_starts_and_the_last_one_leaving_stops_it()
    {
        Pad pad = null!;
        WorldRig.Carrier runner = null!, stander = null!;
        using var rig = WorldRig.Create(r =>
        {
            AddWallet(r, 1000);
            pad = AddPad(r, p =>
            {
                p.CheckSpeedLimitForActication = true;
                // Three seconds leave room for the second visitor to come and go while the first
                // purchase is still running.
                p.PurchaseDurationSec = 3f;
            });
            runner = r.AddCarrier("Runner", new Vector3(-3f, 0f, 2f), c => c.Root.AddComponent<MeasuredWalker>());
            stander = r.AddCarrier("Stander", new Vector3(0f, 0f, -5f), c => c.Root.AddComponent<MeasuredWalker>());
        });
        // The runner passes without a stop on the way, and the purchase must not gain any progress
        // from that.
        runner.Walker.Target = new Vector3(3f, 0f, 2f);
        rig.StepUntil(() => runner.Walker.Arrived, 3f);
        Assert.Equal(0f, pad.Purchase.PurchaseCompletionPercent);

        rig.WalkTo(stander, pad.Station.Inputs[0].Transform.Position);
        rig.StepUntil(() => pad.Purchase.GetIsGenerating(), 1f, "the purchase started");
        // A second visitor comes and goes: the purchase goes on.
        runner.Walker.Target = pad.Station.Inputs[0].Transform.Position + new Vector3(0.5f, 0f, 0f);
        rig.StepUntil(() => runner.Walker.Arrived, 3f);
        rig.WalkTo(runner, new Vector3(3f, 0f, -5f));
        // One visitor has left but the first is still on the pad, so an exit alone must not cancel
        // the purchase.
        Assert.True(pad.Purchase.GetIsGenerating());
        rig.WalkTo(stander, new Vector3(0f, 0f, -5f));
        // Gives the pad two frames to notice that the last visitor has left.
        rig.Step(2);
        Assert.False(pad.Purchase.GetIsGenerating());
        Assert.False(pad.Purchase.GetIsHostEntered());
    }

    [Fact]
    public void Spawned_notes_fly_to_the_pad_at_most_one_per_interval_and_go_back_to_the_pool()
    {
        Pad pad = null!;
        using var rig = WorldRig.Create(r =>
        {
            AddWallet(r, 0);
            // The notes use the rig's item template, so that template's pooled count shows how
            // many notes are in flight.
            pad = AddPad(r, p => p.MoneyObject = r.ItemTemplate);
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0f, 10f, -10f);
            cam.AddComponent<SceneCamera>();
        });
        rig.StepSeconds(0.2f);
        int pooled = rig.Pool.GetPooledCount(rig.ItemTemplate);
        pad.Purchase.SpawnMoney();
        pad.Purchase.SpawnMoney();
        // Two calls with no time between them draw a single note from the pool.
        Assert.Equal(pooled - 1, rig.Pool.GetPooledCount(rig.ItemTemplate));
        rig.StepSeconds(0.3f);
        // 0.3 s is enough for the note to arrive and return to the pool, and for the next call to
        // be allowed again.
        Assert.Equal(pooled, rig.Pool.GetPooledCount(rig.ItemTemplate));
        pad.Purchase.SpawnMoney();
        Assert.Equal(pooled - 1, rig.Pool.GetPooledCount(rig.ItemTemplate));
    }

    [Theory]
    [InlineData(100, 0, "100")]
    [InlineData(0, 0, "FREE")]
    [InlineData(100, 2, "100")]
    [InlineData(100, 3, "MAXED")]
    [InlineData(0, 3, "MAXED")]
    public void The_price_label_shows_the_cost_free_or_maxed(int cost, int on_generator, string label)
    {
        Pad pad = null!;
        using var rig = WorldRig.Create(r =>
        {
            AddWallet(r, 0);
            pad = AddPad(r, p => p.PurchaseCost = cost);
        });
        // One item makes one set, so the item count equals the set count: 2 still leaves room, and
        // 3 is the maximum. At 3 the label reads MAXED even when the cost is 0.
        rig.Stock(pad.GeneratorStation.Outputs[0], on_generator);
        rig.Step(6);
        Assert.Equal(label, pad.Purchase.SellPriceText!.Text);
    }

    // A resource whose price can no longer be taken when its wait ends used to be produced all the same.
    [Fact]
    public void The_resource_generator_makes_nothing_it_could_not_charge_for()
    {
        WorldRig.Station station = null!;
        CGenericResourceGenerator generator = null!;
        CCurrencyManagerBase wallet = null!;
        WorldRig.Carrier bot = null!;
        using var rig = WorldRig.Create(r =>
        {
            // 25 coins at 10 each pay for the first resource and leave 15, enough for the second
            // wait to begin before the wallet is cut.
            wallet = AddWallet(r, 25);
            station = r.AddStation("Farm", Vector3.Zero, 160, inputs: 1, outputs: 1, stand_in: false, configure: s =>
            {
                s.Outputs[0].Owner.AddComponent<CPrismMarkerShape>();
                generator = s.Entity.Owner.AddComponent<CGenericResourceGenerator>();
                generator.ResourceGenerationDurationSec = 0.5f;
                generator.Resources.Add(new CRefillResourceEntry { ResourcePrice = 10, ResourceObject = r.ItemTemplate });
            });
            bot = r.AddCarrier("Bot", new Vector3(0f, 0f, -5f));
        });
        int before = rig.Pool.GetPooledCount(rig.ItemTemplate);
        rig.WalkTo(bot, station.Inputs[0].Transform.Position);
        rig.StepUntil(() => wallet.GetValue(0) == 15, 2f, "the first resource paid");
        Assert.Equal(before - 1, rig.Pool.GetPooledCount(rig.ItemTemplate));
        // The wallet must be lowered during the second wait, not before it, to reach the charge
        // made at the end of the wait.
        rig.StepUntil(() => generator.GeneratorState == CGenericResourceGenerator.EResourceGeneratorState.WaitGeneration, 2f);
        wallet.SetValue(0, 3);
        // Three generation periods of 0.5 s pass with 3 coins against a price of 10. Neither the
        // wallet nor the pool may change.
        rig.StepSeconds(1.5f);
        Assert.Equal(3, wallet.GetValue(0));
        Assert.Equal(before - 1, rig.Pool.GetPooledCount(rig.ItemTemplate));
    }

    [Fact]
    public void The_garbage_can_swallows_every_unloaded_item_and_keeps_no_list_of_them()
    {
        WorldRig.Station can = null!;
        CGarbageCanEntityProcessor bin = null!;
        WorldRig.Carrier bot = null!;
        SceneObject lid = null!;
        using var rig = WorldRig.Create(r =>
        {
            can = r.AddStation("Can", Vector3.Zero, 170, inputs: 1, stand_in: false, configure: s =>
            {
                lid = new SceneObject("Lid", s.Entity.Transform);
                bin = s.Entity.Owner.AddComponent<CGarbageCanEntityProcessor>();
                bin.Cover = lid;
            });
            bot = r.AddCarrier("Bot", new Vector3(0f, 0f, -5f));
        });
        for (int i = 0; i < 3; i++) Assert.True(bot.Stack.Add(rig.SpawnItem(bot.Root.Transform.Position)));
        rig.StepSeconds(0.3f);
        // Read while the bot holds all three items, so a rise of 3 means that each has gone back
        // to the pool.
        int pooled = rig.Pool.GetPooledCount(rig.ItemTemplate);
        var closed = lid.Transform.Rotation;
        rig.WalkTo(bot, can.Inputs[0].Transform.Position);
        rig.StepUntil(() => rig.Pool.GetPooledCount(rig.ItemTemplate) == pooled + 3, 3f, "three items swallowed");
        // The lid must have left its closed position by the time the items are gone. It is
        // compared with the closed one again after the bot leaves.
        Assert.NotEqual(closed, lid.Transform.Rotation);
        // The can's input list and the marker's placer are both checked, so no reference to a
        // pooled item stays behind in either.
        Assert.Empty(bin.Input);
        Assert.Equal(0, can.Inputs[0].GetObjectPlacer()!.GetObjectCount());
        rig.WalkTo(bot, new Vector3(0f, 0f, -5f));
        rig.StepSeconds(0.5f);
        // The dot product of two rotations is the cosine of half the angle between them, so this
        // accepts a lid within about 1.6 degrees of closed instead of asking for an exact match.
        Assert.True(Quaternion.Dot(closed, lid.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void The_spawner_fills_its_marker_to_the_maximum_one_item_per_interval()
    {
        WorldRig.Station shelf = null!;
        using var rig = WorldRig.Create(r =>
        {
            shelf = r.AddStation("Shelf", Vector3.Zero, 180, outputs: 1, configure: s =>
            {
                // Without the marker's own limit, the spawner's maximum is what stops the filling.
                s.Outputs[0].IsObjectCountLimitEnabled = false;
                var spawner = s.Entity.Owner.AddComponent<CStackableObjectSpawner>();
                spawner.Template = r.ItemTemplate;
                spawner.DestinationMarker = s.Outputs[0];
                spawner.SpawnIntervalSec = 0.25f;
                spawner.MaxCount = 3;
            });
        });
        var placer = shelf.Outputs[0].GetObjectPlacer()!;
        rig.StepSeconds(0.6f);
        // At one item per 0.25 s, the spawns at 0.25 and 0.5 s fit into 0.6 s, and the third is
        // not yet due.
        Assert.Equal(2, placer.GetObjectCount());
        rig.StepSeconds(1.5f);
        // 2.1 s would be time for eight items, so the maximum of 3 is what ends the spawning.
        Assert.Equal(3, placer.GetObjectCount());
        // The reached count covers landed items, so all three have also finished their flight.
        Assert.Equal(3, placer.GetReachedObjectCount());
    }
}
