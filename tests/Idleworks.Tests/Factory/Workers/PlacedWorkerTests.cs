/*
 * Plays the shipped level headlessly through FactoryLevel and checks that buying worker zones
 * changes the scene, the coins and the save. PastTheFirstLoop first writes a preference database
 * into a scratch folder; a FactoryLevel opened on that folder then starts from it. The static
 * properties look their objects up again on each read, so they follow whichever level is open. The
 * long test runs one save through two levels in turn, and the first must quit and be disposed
 * before the second opens. Progress is awaited with StepUntil, whose limits are the longest a step
 * may take.
 */
using Idleworks.Engine.Physics;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Level;
using Idleworks.Factory.Tutorial;
using Idleworks.Factory.Workers;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory.Workers;

/// <summary>
/// The shipped level's chocolate worker zones: the worker zone, shown by the tutorial after the first loop, bought by
/// standing on it, brings the dough carrier that takes the player's dough to the candy machine; the cashier zone behind
/// it brings the cashier that takes the chocolates to the counter. A relaunch keeps both workers.
/// </summary>
public sealed class PlacedWorkerTests
{
    const string WorkerZone = "Level 1/Chocolate Worker Zone";
    const string Carrier = "Level 1/Chocolate Dough Carrier";

    const string Cashier = "Level 1/Chocolate Cashier";
    const string Refill = "Level 1/Chocolate Refill Bot";

    static CSpecificEntityUnlocker RefillZone => FactoryLevel.Obj("Level 1/Chocolate Refill Zone").GetComponent<CSpecificEntityUnlocker>()!;

    static CSpecificEntityUnlocker CashierZone => FactoryLevel.Obj("Level 1/Chocolate Cashier Zone").GetComponent<CSpecificEntityUnlocker>()!;
    /// <summary>
    /// Read from the data registry at each call, and a missing entry counts as 0, so waiting for
    /// Sold &gt; 0 also works before the first sale has created one.
    /// </summary>
    static int Sold => CDataRegistryManager.Instance!.GetDataRegistryEntry((int)EProductSpecificDataId.ChocolateSellCount)?.Count ?? 0;
    static CSpecificEntityUnlocker Zone => FactoryLevel.Obj(WorkerZone).GetComponent<CSpecificEntityUnlocker>()!;
    static int Produced => CDataRegistryManager.Instance!.GetDataRegistryEntry((int)EProductSpecificDataId.ChocolateProductionCount)?.Count ?? 0;
    /// <summary>
    /// The collider's Enabled flag tells whether the zone can be stood on yet; the lock state alone
    /// does not, because the zone is locked both before and after the tutorial shows it.
    /// </summary>
    static Collider ZoneCollider => FactoryLevel.Obj(WorkerZone).GetComponent<BoxCollider>()!;

    /// <summary>
    /// The tutorial jobs that PastTheFirstLoop marks as done once. A job missing here would still
    /// be open in the prepared save, and the tutorial would have that step to go through before the
    /// worker zone.
    /// </summary>
    static readonly ETutorialJobIds[] Onboarding =
    {
        ETutorialJobIds.UnlockFirstFactroy, ETutorialJobIds.GetIngridients, ETutorialJobIds.PuIngredients, ETutorialJobIds.GetDough,
        ETutorialJobIds.PutDough, ETutorialJobIds.GetCandy, ETutorialJobIds.SellCandy, ETutorialJobIds.LookAtNextMachine,
    };

    /// <summary>A save past the first loop with the given zones bought: the tutorial's next step pops the worker zone in.</summary>
    static void PastTheFirstLoop(ScratchFolder saves, int coins, params int[] open_zones)
    {
        // The store is disposed when the method returns, so the level opened afterwards on the
        // same folder does not share the database with it.
        using var store = new SqlitePreferenceStore(saves.File("prefs.sqlite"));
        // The key is built from the zone number: zone 1 gives pubUnlockpriv1Locked, and 0 stands
        // for not locked.
        foreach (int zone in open_zones) store.SetInt("pubUnlockpriv" + zone + "Locked", 0);
        store.SetInt("currency_0intval", coins);
        store.SetInt("onboardingcomplete", 1);
        // The enum's integer value is part of the key, so renumbering ETutorialJobIds would make
        // these entries miss their jobs.
        foreach (var id in Onboarding) store.SetInt("job_" + (int)id + "_completecount", 1);
    }

    static int StackCount => FactoryLevel.Player.GetObjectStack()!.GetObjectCount();

    /// <summary>
    /// One continuous run, because each zone depends on the state the previous one left: the
    /// carrier needs the dough made from the player's ingredients, the cashier needs the
    /// chocolates, and the relaunch needs all three purchases. The three prices add up to 150 + 300
    /// + 400 = 850, which the starting 1000 coins cover without any sale.
    /// </summary>
    [Fact]
    public void The_bought_worker_zones_bring_the_dough_carrier_and_the_cashier_that_run_the_line_and_a_relaunch_keeps_them()
    {
        using var saves = new ScratchFolder();
        PastTheFirstLoop(saves, 1000, 1);
        using (var level = new FactoryLevel(saves))
        {
            level.StartPlay();
            Assert.True(Zone.GetIsLocked());
            Assert.False(FactoryLevel.Obj(Carrier).ActiveInHierarchy);
            var tutorial = CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance!;
            Assert.Same(FactoryLevel.Obj(WorkerZone), tutorial.WorkerUnlocker);
            // Standing on the zone now would buy nothing; the tutorial has to enable the collider
            // first, which the next wait covers.
            Assert.False(ZoneCollider.Enabled);
            level.StepUntil(() => ZoneCollider.Enabled, 40f, "the tutorial to show the worker zone");
            // The camera look must be over before the player is walked around. Comparing with >=
            // also accepts a state later than Completed.
            level.StepUntil(() => tutorial.LookWorkerUnlockerTutorial!.JobState >= EJobstate.Completed, 15f, "the worker look to end");

            level.WalkTo((16f, -7.5f));
            level.StepUntil(() => StackCount == 4, 15f, "four ingredients");
            level.WalkTo((15.5f, -3f));
            // The player has to hand over all four ingredients here. From now on an empty player
            // stack is the sign that the workers, not the player, move the goods.
            level.StepUntil(() => StackCount == 0, 5f, "the ingredients dropped into the dough machine");

            // The balance is taken just before each purchase, so that the price is checked against
            // the current coins and earlier income does not matter.
            int coins = FactoryLevel.Coins;
            level.WalkTo((21f, -3f), (21f, 0.5f));
            level.StepUntil(() => !Zone.GetIsLocked(), 10f, "the worker zone to open");
            Assert.Equal(coins - 150, FactoryLevel.Coins);
            Assert.True(FactoryLevel.Obj(Carrier).ActiveInHierarchy);

            level.WalkTo((23f, -3f), (23f, -9f));
            level.StepUntil(() => Produced > 0, 90f, "a chocolate made from dough the carrier brought");
            // The player holds nothing, so the dough for this chocolate did not come to the candy
            // machine in the player's hands.
            Assert.Equal(0, StackCount);

            // The cashier zone behind it: the cashier takes the chocolates to the counter, where customers buy them.
            Assert.False(FactoryLevel.Obj(Cashier).ActiveInHierarchy);
            // Taken anew, since the balance has changed since the worker zone was bought.
            coins = FactoryLevel.Coins;
            level.WalkTo((23f, 9f), (21f, 9f));
            level.StepUntil(() => !CashierZone.GetIsLocked(), 10f, "the cashier zone to open");
            Assert.Equal(coins - 300, FactoryLevel.Coins);
            Assert.True(FactoryLevel.Obj(Cashier).ActiveInHierarchy);
            level.WalkTo((23f, 5f));
            level.StepUntil(() => Sold > 0, 120f, "a chocolate the cashier brought to be sold");
            Assert.Equal(0, StackCount);

            // The refill zone behind that: once the player buys a set at the pad, the refill bot carries it to the dough machine.
            var refill = FactoryLevel.Obj(Refill).GetComponent<CRefillWorker>()!;
            // The component can be fetched while its owner is still inactive, so the same
            // reference serves before and after the purchase.
            Assert.False(refill.Owner.ActiveInHierarchy);
            coins = FactoryLevel.Coins;
            level.WalkTo((23f, -8.5f), (21f, -8.5f));
            level.StepUntil(() => !RefillZone.GetIsLocked(), 10f, "the refill zone to open");
            Assert.Equal(coins - 400, FactoryLevel.Coins);
            Assert.True(refill.Owner.ActiveInHierarchy);
            level.WalkTo((13f, -9.5f));
            // Two waits in this order: the stack is empty before the bot has fetched anything, so
            // waiting for zero alone would succeed at once.
            level.StepUntil(() => refill.ObjectStack!.GetStackableObjectCount((int)EStackableObjectType.Cocoa) > 0, 60f, "the refill bot to take the cocoa");
            level.StepUntil(() => refill.ObjectStack!.GetObjectCount() == 0, 60f, "the refill bot to drop the set into the dough machine");
            Assert.Equal(0, StackCount);
            // Quits inside the using block, so the host has shut down before the error log is
            // checked and before the second level reads the save.
            level.Host.Quit();
            Assert.Empty(level.Logs.Errors);
        }

        // Opens the same folder without calling PastTheFirstLoop again, so the unlocked zones can
        // come only from what the first level saved.
        using (var again = new FactoryLevel(saves))
        {
            again.StartPlay();
            // A few frames let the loaded state settle; no walking or buying happens in this
            // level.
            again.Host.StepFrames(3);
            Assert.False(Zone.GetIsLocked());
            Assert.True(FactoryLevel.Obj(Carrier).ActiveInHierarchy);
            Assert.NotNull(FactoryLevel.Obj(Carrier).GetComponent<CCandyDoughCarrierWorker>());
            Assert.False(CashierZone.GetIsLocked());
            Assert.True(FactoryLevel.Obj(Cashier).ActiveInHierarchy);
            Assert.True(FactoryLevel.Obj(Refill).ActiveInHierarchy);
            Assert.Empty(again.Logs.Errors);
        }
    }

    [Fact]
    public void The_bonibon_worker_zone_opens_with_the_bonibon_line_and_brings_its_dough_carrier()
    {
        using var saves = new ScratchFolder();
        // Zones 1 and 3 are both bought in the save, and the Bonibon worker zone must still start
        // locked.
        PastTheFirstLoop(saves, 1000, 1, 3);
        using var level = new FactoryLevel(saves);
        level.StartPlay();
        var zone = FactoryLevel.Obj("Level 1/Bonibon Worker Zone").GetComponent<CSpecificEntityUnlocker>()!;
        var carrier = FactoryLevel.Obj("Level 1/Bonibon Dough Carrier").GetComponent<CCandyDoughCarrierWorker>()!;
        Assert.True(zone.GetIsLocked());
        Assert.False(carrier.Owner.ActiveInHierarchy);
        // The carrier's two ends are compared by reference, so a carrier wired to the chocolate
        // line's machines would fail here.
        Assert.Same(FactoryLevel.Obj("Level 1/Bonibon Line/Dough").GetComponent<CEntityBase>(), carrier.LoadEntity);
        Assert.Same(FactoryLevel.Obj("Level 1/Bonibon Line/Candy").GetComponent<CEntityBase>(), carrier.UnloadEntity);

        level.WalkTo((8f, -15f), (8f, 0.5f), (9f, 0.5f));
        level.StepUntil(() => !zone.GetIsLocked(), 15f, "the Bonibon worker zone to open");
        // 700 of the 1000 saved coins are spent, leaving 300; the exact match also shows that no
        // other zone on the way took coins.
        Assert.Equal(1000 - 700, FactoryLevel.Coins);
        Assert.True(carrier.Owner.ActiveInHierarchy);
        Assert.Empty(level.Logs.Errors);
    }
}
