using System.Numerics;
using Idleworks.Factory.Courier;
using Idleworks.Factory.Cow;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Level;
using Idleworks.Factory.Machines;
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory.Farm;

/// <summary>
/// The shipped level's farm yard, east of the hall behind the opened east wall, played through the engine's input from
/// a save where the stick candy line (and what the case needs of the farm) is already bought: the farm zone is bought
/// by standing on it, the cow is milked with a mouse drag on one half of the window, and a mocha made from chocolate,
/// milk and coffee carried to the three stations is sold at the mocha counter.
/// </summary>
public sealed class FarmYardTests
{
    const string Yard = "Level 1/Farm Yard";
    const int StickCandyZone = 14, FarmZone = 20, CoffeeZone = 21;

    static CSpecificEntityUnlocker Zone(string name) => FactoryLevel.Obj("Level 1/" + name).GetComponent<CSpecificEntityUnlocker>()!;
    static CCowEntityProcessor Cow => FactoryLevel.Obj(Yard + "/Cow").GetComponent<CCowEntityProcessor>()!;
    static int Held(EStackableObjectType type) => FactoryLevel.Player.GetObjectStack()!.GetStackableObjectCount(type);
    static int StackCount => FactoryLevel.Player.GetObjectStack()!.GetObjectCount();
    static int Count(EProductSpecificDataId id) => CDataRegistryManager.Instance!.GetDataRegistryEntry((int)id)?.Count ?? 0;

    /// <summary>A save past onboarding with the four candy lines and <paramref name="farm_zones"/> bought.</summary>
    static void Prepare(ScratchFolder saves, int coins, params int[] farm_zones)
    {
        using var store = new SqlitePreferenceStore(saves.File("prefs.sqlite"));
        foreach (int zone in new[] { 1, 3, 8, StickCandyZone }.Concat(farm_zones)) store.SetInt("pubUnlockpriv" + zone + "Locked", 0);
        store.SetInt("currency_0intval", coins);
        store.SetInt(CArcadeIdleLevelProcessor.UnlockFunnelIndKey, 5);
        store.SetInt("onboardingcomplete", 1);
        foreach (var id in Enum.GetValues<ETutorialJobIds>()) store.SetInt("job_" + (int)id + "_completecount", 1);
    }

    // From the spawn along the east side of the hall and through the gap in the east wall.
    static readonly (float, float)[] IntoTheYard = { (24f, -14f), (24f, -5f), (28f, -5f) };

    static void OpenLevel(FactoryLevel level)
    {
        level.StartPlay();
        level.Host.StepSeconds(1f);
    }

    [Fact]
    public void The_farm_zone_past_the_east_wall_opens_the_farm_for_its_price_advances_the_funnel_and_shows_the_coffee_zone()
    {
        using var saves = new ScratchFolder();
        Prepare(saves, 7000);
        using (var level = new FactoryLevel(saves)) BuyTheFarm(level);

        // A relaunch finds the farm open and its first field zone waiting.
        using var again = new FactoryLevel(saves);
        OpenLevel(again);
        Assert.False(Zone("Farm Zone").GetIsLocked());
        Assert.True(FactoryLevel.Obj(Yard + "/Mocha Machine").ActiveInHierarchy);
        Assert.True(Zone("Coffee Field Zone").GetIsLocked());
        Assert.True(FactoryLevel.Obj("Level 1/Coffee Field Zone").ActiveInHierarchy);
        Assert.False(FactoryLevel.Obj(Yard + "/Coffee Field").ActiveSelf);
        Assert.Equal(100, FactoryLevel.Coins);
        Assert.Empty(again.Logs.Errors);
    }

    static void BuyTheFarm(FactoryLevel level)
    {
        OpenLevel(level);
        var farm = Zone("Farm Zone");
        Assert.True(farm.GetIsLocked());
        Assert.False(FactoryLevel.Obj("Level 1/Fog_Farm").ActiveSelf);
        foreach (var target in new[] { "Farm", "Cow", "Mocha Machine", "Milk Station", "Mocha Sales/Mocha Counter/Shop" })
            Assert.False(FactoryLevel.Obj(Yard + "/" + target).ActiveSelf, target + " shows before the farm is bought");
        Assert.False(FactoryLevel.Obj("Level 1/Coffee Field Zone").ActiveInHierarchy);
        var courier = FactoryLevel.Obj("Level 1/Courier Yard/Van").GetComponent<CMobileSpecializedItemCourierBase>()!;
        Assert.DoesNotContain((int)EStackableObjectType.CoffeCup, courier.GetCandidateTypes());

        level.WalkTo(IntoTheYard);
        level.WalkTo((30f, -6f));
        level.StepUntil(() => !farm.GetIsLocked(), 10f, "the farm zone to open");
        Assert.Equal(7000 - 6900, FactoryLevel.Coins);
        foreach (var target in new[] { "Farm", "Cow", "Mocha Machine", "Chocolate Station", "Milk Station", "Coffee Station", "Mocha Sales/Mocha Counter/Queue" })
            Assert.True(FactoryLevel.Obj(Yard + "/" + target).ActiveInHierarchy, target + " is not shown");
        Assert.False(FactoryLevel.Obj(Yard + "/Farm Locked").ActiveSelf);
        Assert.Equal(6, Prefs.GetInt(CArcadeIdleLevelProcessor.UnlockFunnelIndKey, 1));
        // The courier now orders mocha too.
        Assert.Contains((int)EStackableObjectType.CoffeCup, courier.GetCandidateTypes());
        Assert.True(FactoryLevel.Obj("Level 1/Coffee Field Zone").ActiveInHierarchy);
        Assert.True(Zone("Coffee Field Zone").GetIsLocked());
        // The farm's unlock looks at the mocha counter a second later.
        level.StepUntil(() => CCamLookManager.Instance!.HasLookTask(), 3f, "the look at the mocha counter");
        level.Host.Quit();
        Assert.Empty(level.Logs.Errors);
    }

    /// <summary>Walks onto the milking spot, drags down on the left half until a bucket lands, and taps the exit button.</summary>
    static void MilkOneBucket(FactoryLevel level)
    {
        var cow = Cow;
        var pad = cow.OwnerEntity!.GetOutputMarker(0)!.GetObjectPlacer()!;
        int buckets = pad.GetObjectCount();
        level.WalkTo((34f, -5f), (34f, -2.5f));
        level.StepUntil(() => cow.CowState == ECowState.Milking, 3f, "the milking to start");
        Assert.Equal(ECameraIndex.Camera2, CStateDrivenVirtualCamManager.Instance!.GetCurrentCameraNo());
        var group = FactoryLevel.Obj("Level 1/Virtual Camera/Camera States").GetComponent<StateDrivenCameraGroup>()!;
        Assert.Same(FactoryLevel.Obj("Level 1/Virtual Camera/Camera States/Camera2").GetComponent<VirtualCamera>(), group.LiveChild);
        Assert.False(FactoryLevel.Player.PlayerModel!.ActiveSelf);
        Assert.True(FactoryLevel.Obj("App/Canvas/Cow Hud/Exit").ActiveSelf);

        var teat = FactoryLevel.Obj(Yard + "/Cow/LeftTeat").Transform;
        float rest = teat.Position.Y;
        var press = new Vector2(0.25f * level.Host.Input.ScreenWidth, 0.6f * level.Host.Input.ScreenHeight);
        level.Host.Drive.PointerDown(press);
        level.Host.Step();
        // Screen y grows upwards: a drag down lowers it.
        level.Host.Drive.PointerMove(press - new Vector2(0f, 0.3f * level.Host.Input.ScreenHeight));
        level.Host.StepSeconds(0.5f);
        Assert.Equal(0, cow.CurrentActiveParticle);
        Assert.True(teat.Position.Y < rest - 0.02f, "the left teat hangs at " + teat.Position.Y + " from " + rest);
        level.StepUntil(() => pad.GetObjectCount() > buckets, 12f, "a milk bucket on the pad");
        level.Host.Drive.PointerUp();
        level.Host.StepSeconds(0.5f);

        level.Tap("App/Canvas/Cow Hud/Exit");
        level.StepUntil(() => cow.CowState == ECowState.Idle, 3f, "the milking to end");
        level.Host.StepSeconds(1f);
        Assert.Equal(ECameraIndex.Camera1, CStateDrivenVirtualCamManager.Instance!.GetCurrentCameraNo());
        Assert.True(FactoryLevel.Player.PlayerModel!.ActiveSelf);
        Assert.False(FactoryLevel.Obj("App/Canvas/Cow Hud/Exit").ActiveSelf);
    }

    [Fact]
    public void A_drag_down_on_the_left_half_pulls_the_left_teat_in_the_cows_close_up_until_a_bucket_lands_and_the_exit_button_ends_it()
    {
        using var saves = new ScratchFolder();
        Prepare(saves, 300, FarmZone);
        using var level = new FactoryLevel(saves);
        OpenLevel(level);
        var row = FactoryLevel.Obj("App/Canvas/UpgradePanel/Row 7");
        level.WalkTo(IntoTheYard);
        MilkOneBucket(level);
        Assert.Equal(1, Count(EProductSpecificDataId.CowMilkProductionCount));
        Assert.Equal(1, Prefs.GetInt("CowUnlocked", 0));

        // The bucket is carried off the pad, which is back beside the cow.
        level.WalkTo((31f, -2f), (31f, 0f));
        level.StepUntil(() => Held(EStackableObjectType.MilkBucket) == 1, 5f, "the bucket on the player's back");

        // The cow has started, so the upgrade panel's CowMilk row is uncovered; a level shortens the bucket's 5 s.
        level.WalkTo((28f, -5f), (24f, -5f), (24f, -14f), (12f, -14.8f), (4f, -15f));
        level.StepUntil(() => row.ActiveInHierarchy, 3f, "the upgrade panel");
        Assert.False(FactoryLevel.Obj("App/Canvas/UpgradePanel/Row 7/Cover").ActiveSelf);
        level.Tap("App/Canvas/UpgradePanel/Row 7/Buy");
        Assert.Equal(300 - 200, FactoryLevel.Coins);
        Assert.Equal(5f - 2.5f / 4f, Cow.BucketFillDurationSec, 3);
        Assert.Empty(level.Logs.Errors);
    }

    [Fact]
    public void Corn_picked_in_the_corn_field_and_dropped_at_the_feeder_is_eaten_and_refills_the_udder()
    {
        using var saves = new ScratchFolder();
        Prepare(saves, 100, FarmZone, CoffeeZone, 22);
        using var level = new FactoryLevel(saves);
        OpenLevel(level);
        level.WalkTo(IntoTheYard);
        level.WalkTo((41f, -2.25f), (49f, -2.25f), (49f, 0.25f), (41f, 0.25f));
        level.StepUntil(() => Held(EStackableObjectType.Corn) >= 1, 10f, "corn on the player's back");
        float udder = Cow.MemeFillPercent;
        level.WalkTo((37f, 0f));
        level.StepUntil(() => Held(EStackableObjectType.Corn) == 0, 10f, "the corn in the feeder");
        level.StepUntil(() => Cow.MemeFillPercent > udder, 10f, "the cow eating");
        Assert.True(Count(EProductSpecificDataId.FeedCowCount) >= 1);
        Assert.Empty(level.Logs.Errors);
    }

    [Fact]
    public void The_mocha_bot_of_the_bought_bot_zone_milks_the_cow_and_brings_milk_and_coffee_to_their_stations()
    {
        using var saves = new ScratchFolder();
        Prepare(saves, 6000, FarmZone, CoffeeZone, 22);
        using var level = new FactoryLevel(saves);
        OpenLevel(level);
        var bot = FactoryLevel.Obj(Yard + "/Mocha Bot");
        Assert.False(bot.ActiveInHierarchy);

        level.WalkTo(IntoTheYard);
        level.WalkTo((29f, -2f), (29f, 8f));
        var zone = Zone("Mocha Bot Zone");
        level.StepUntil(() => !zone.GetIsLocked(), 10f, "the mocha bot zone to open");
        Assert.True(bot.ActiveInHierarchy);
        level.WalkTo((27f, 8f), (27f, 20f));

        var milk = FactoryLevel.Obj(Yard + "/Milk Station").GetComponent<CObjectStackBase>()!;
        var coffee = FactoryLevel.Obj(Yard + "/Coffee Station").GetComponent<CObjectStackBase>()!;
        level.StepUntil(() => milk.GetObjectCount() > 0, 150f, "milk the bot brought");
        level.StepUntil(() => coffee.GetObjectCount() > 0, 90f, "coffee the bot brought");
        Assert.True(Count(EProductSpecificDataId.CowMilkProductionCount) >= 1);
        Assert.Equal(0, StackCount);
        Assert.Empty(level.Logs.Errors);
    }

    [Fact]
    public void Chocolate_milk_and_coffee_carried_to_the_stations_make_a_mocha_that_a_customer_buys_at_the_mocha_counter()
    {
        using var saves = new ScratchFolder();
        Prepare(saves, 100, FarmZone, CoffeeZone);
        using var level = new FactoryLevel(saves);
        OpenLevel(level);

        // Chocolate from the chocolate line.
        level.WalkTo((16f, -7.5f));
        level.CarryChocolateSet(2);

        // The player carries five things at this level, so each ingredient goes to its station on its own trip; each
        // station takes only its own ingredient.
        var machine = FactoryLevel.Obj(Yard + "/Mocha Machine").GetComponent<CMochaMixtureMachines>()!;
        var chocolate = FactoryLevel.Obj(Yard + "/Chocolate Station").GetComponent<CObjectStackBase>()!;
        level.WalkTo((23.5f, 8.5f), (23.5f, -5f), (28f, -5f), (29f, 4f), (31f, 9f));
        level.StepUntil(() => Held(EStackableObjectType.Chocolate) == 0, 8f, "the chocolates at their station");
        Assert.True(chocolate.GetObjectCount() >= 2);

        // Coffee cherries picked by walking through the coffee field.
        level.WalkTo((38.5f, 7f), (41f, 11.75f), (49f, 11.75f), (49f, 14.25f), (41f, 14.25f));
        level.StepUntil(() => Held(EStackableObjectType.CoffeeSeed) >= 2, 15f, "two coffee cherries");
        level.WalkTo((39f, 9f), (37f, 9f));
        level.StepUntil(() => Held(EStackableObjectType.CoffeeSeed) == 0, 8f, "the coffee at its station");
        Assert.Equal(0, machine.ProducedMochaCount);

        // Milk from the cow.
        level.WalkTo((38.5f, 4f), (37.5f, -5f));
        MilkOneBucket(level);
        level.WalkTo((31f, -2f), (31f, 0f));
        level.StepUntil(() => Held(EStackableObjectType.MilkBucket) == 1, 5f, "the bucket on the player's back");
        level.WalkTo((29f, 4f), (34f, 6.5f), (34f, 9f));
        level.StepUntil(() => Held(EStackableObjectType.MilkBucket) == 0, 5f, "the milk at its station");
        level.StepUntil(() => Count(EProductSpecificDataId.MochaProductionCount) == 1, 15f, "a mocha on the machine's output");
        Assert.Equal(1, machine.ProducedMochaCount);

        // The cup to the counter, where a customer of the mocha queue buys it.
        level.WalkTo((38.5f, 9.5f), (38.5f, 15.5f), (34f, 15.5f));
        level.StepUntil(() => Held(EStackableObjectType.CoffeCup) == 1, 5f, "the mocha on the player's back");
        level.WalkTo((34f, 18.3f));
        level.StepUntil(() => Held(EStackableObjectType.CoffeCup) == 0, 5f, "the mocha on the counter");
        level.StepUntil(() => Count(EProductSpecificDataId.MochaSellCount) == 1, 30f, "the mocha sold");
        Assert.Equal(1, Prefs.GetInt("sold_160", 0));
        var pile = FactoryLevel.Obj(Yard + "/Mocha Sales/Mocha Counter/Pile").GetComponent<CMoneyStack>()!;
        level.StepUntil(() => pile.GetMoneyAmount() == 60, 5f, "the mocha's notes on its pile");
        Assert.Empty(level.Logs.Errors);
    }
}
