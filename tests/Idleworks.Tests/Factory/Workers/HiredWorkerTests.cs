/*
 * Plays the shipped level from a written save and checks what hiring a worker changes. One test
 * walks the player through buying ingredients, feeding the dough machine and opening the Jelibon
 * worker's zone, then waits for that worker to deliver the dough. The other opens the upgrade
 * panel with and without a hired worker and tries to buy from the workers' row. WorkerSave.Write
 * must come before the FactoryLevel is built on the same folder, and StartPlay before any walking.
 */
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Level;
using Idleworks.Factory.Workers;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory.Workers;

/// <summary>The shipped level played from a save: a worker hired in a new line's zone, and the workers' upgrade row.</summary>
public sealed class HiredWorkerTests
{
    static int StackCount => FactoryLevel.Player.GetObjectStack()!.GetObjectCount();
    /// <summary>
    /// A counter with no registry entry yet reads as 0, so a test can poll it before the first item
    /// is made.
    /// </summary>
    static int Count(EProductSpecificDataId id) => CDataRegistryManager.Instance!.GetDataRegistryEntry((int)id)?.Count ?? 0;

    [Fact]
    public void The_jelibon_worker_hired_on_its_zone_carries_the_dough_the_player_made_to_the_candy_machine()
    {
        using var saves = new ScratchFolder();
        WorkerSave.Write(saves, 2000, new[] { 1, 3, 8 });
        using var level = new FactoryLevel(saves);
        level.StartPlay();
        var zone = FactoryLevel.Obj("Level 1/Jelibon Worker Zone").GetComponent<CSpecificEntityUnlocker>()!;
        var carrier = FactoryLevel.Obj("Level 1/Jelibon Dough Carrier").GetComponent<CCandyDoughCarrierWorker>()!;
        Assert.False(carrier.Owner.ActiveInHierarchy);

        // One set bought at the pad, taken off the generator and dropped into the dough machine.
        level.WalkTo((10f, -17.5f), (-11f, -17.5f), (-11f, -9.5f));
        level.StepUntil(() => FactoryLevel.Coins == 2000 - 15, 5f, "the set paid at the pad");
        level.WalkTo((-8f, -7.5f));
        level.StepUntil(() => StackCount == 4, 10f, "four ingredients on the player's back");
        level.WalkTo((-8.5f, -3f));
        level.StepUntil(() => StackCount == 0, 5f, "the ingredients dropped into the dough machine");

        level.WalkTo((-0.5f, -3f), (-0.5f, 0.5f), (-2f, 0.5f));
        level.StepUntil(() => !zone.GetIsLocked(), 10f, "the Jelibon worker zone to open");
        // Of the 2000 coins, 15 went to the ingredients and 1400 to the zone, leaving 585.
        Assert.Equal(2000 - 15 - 1400, FactoryLevel.Coins);
        Assert.True(carrier.Owner.ActiveInHierarchy);
        level.WalkTo((-0.5f, 0.5f), (-0.5f, -5f));

        level.StepUntil(() => carrier.ObjectStack!.GetStackableObjectCount((int)EStackableObjectType.JelibonDough) > 0, 60f,
            "the dough carrier to take a bucket");
        level.StepUntil(() => Count(EProductSpecificDataId.JelibonProductionCount) > 0, 60f, "Jelibon made from the dough it carried");
        // The player's stack is still empty, so the dough that became candy came by the carrier.
        Assert.Equal(0, StackCount);
        Assert.Empty(level.Logs.Errors);
    }

    const string Row = "App/Canvas/UpgradePanel/Row 4";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_workers_upgrade_row_stays_covered_until_a_worker_has_started(bool worker_hired)
    {
        using var saves = new ScratchFolder();
        WorkerSave.Write(saves, 1000, worker_hired ? new[] { 1, 2 } : new[] { 1 });
        using var level = new FactoryLevel(saves);
        level.StartPlay();
        level.Host.StepFrames(3);
        // The flag is written once a worker has started, which is why a few frames run first;
        // without a hired worker it stays at its default of 0.
        Assert.Equal(worker_hired, Prefs.GetInt("FirstBotUnlocked", 0) == 1);

        level.WalkTo((10f, -17.5f), (4f, -17.5f), (4f, -15f));
        level.StepUntil(() => FactoryLevel.Obj("App/Canvas/UpgradePanel").ActiveInHierarchy, 3f, "the upgrade panel");
        var row = FactoryLevel.Obj(Row).GetComponent<CUpgradeButton>()!;
        // Guards the Row path: if the rows were reordered, the checks below would test another
        // upgrade.
        Assert.IsType<CBotSpecificUpgradableObject>(row.Upgradable);
        Assert.Equal(!worker_hired, FactoryLevel.Obj(Row + "/Cover").ActiveInHierarchy);

        // Read just before the tap, so the difference is the purchase alone. The save holds 1000
        // coins, so a covered row that sells nothing is not explained by an empty wallet.
        int coins = FactoryLevel.Coins;
        level.Tap(Row + "/Buy");
        level.Host.StepFrames(2);
        // The first level costs 100; a covered row buys nothing.
        Assert.Equal(worker_hired ? coins - 100 : coins, FactoryLevel.Coins);
        Assert.Equal(worker_hired ? 1 : 0, row.Upgradable!.CurrentLevel);
        Assert.Empty(level.Logs.Errors);
    }
}
