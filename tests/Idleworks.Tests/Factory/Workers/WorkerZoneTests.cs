using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Level;
using Idleworks.Factory.Workers;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory.Workers;

/// <summary>
/// The shipped level's worker zones behind the first ones: each shows once the zones before it are bought, opens
/// when the player stands on it with the money, and brings a worker wired to its own line.
/// </summary>
public sealed class WorkerZoneTests
{
    // South of the generators: the row the player walks along between the columns.
    const float CrossingZ = -17.5f;

    static CSpecificEntityUnlocker Zone(string name) => FactoryLevel.Obj("Level 1/" + name).GetComponent<CSpecificEntityUnlocker>()!;
    static CEntityBase Entity(string path) => FactoryLevel.Obj("Level 1/" + path).GetComponent<CEntityBase>()!;

    /// <summary>Walks along the crossing row, north in a lane east of the zone, and steps onto the zone's east edge:
    /// the player stops there as it pays.</summary>
    static void WalkOnto(FactoryLevel level, SceneObject zone)
    {
        var at = zone.Transform.Position;
        // Zones east of a line stand beside its bases and cashier: their lane keeps clear of them.
        float lane = at.X + (zone.Name.Contains("Item Load") ? 1.5f : 2.5f);
        level.WalkTo((FactoryLevel.PlayerPosition.X, CrossingZ), (lane, CrossingZ), (lane, at.Z), (at.X + 1f, at.Z));
    }

    public static TheoryData<string, string, int, int, int[]> Zones => new()
    {
        // zone, line, its number, its price, the zones bought before it
        { "Bonibon Cashier Zone", "Bonibon", 7, 700, new[] { 1, 3, 6 } },
        { "Bonibon Refill Zone", "Bonibon", 10, 950, new[] { 1, 3, 6, 7 } },
        { "Jelibon Worker Zone", "Jelibon", 11, 1400, new[] { 1, 3, 8 } },
        { "Jelibon Cashier Zone", "Jelibon", 12, 1500, new[] { 1, 3, 8, 11 } },
        { "Bonibon Item Load Zone", "Bonibon", 13, 1650, new[] { 1, 3, 6, 7, 10 } },
        { "Jelibon Refill Zone", "Jelibon", 16, 1900, new[] { 1, 3, 8, 11, 12 } },
        { "StickCandy Worker Zone", "StickCandy", 17, 2500, new[] { 1, 3, 8, 14 } },
        { "StickCandy Cashier Zone", "StickCandy", 18, 2750, new[] { 1, 3, 8, 14, 17 } },
        { "Jelibon Item Load Zone", "Jelibon", 19, 2750, new[] { 1, 3, 8, 11, 12, 16 } },
        { "StickCandy Refill Zone", "StickCandy", 23, 3300, new[] { 1, 3, 8, 14, 17, 18 } },
        { "StickCandy Item Load Zone", "StickCandy", 25, 4100, new[] { 1, 3, 8, 14, 17, 18, 23 } },
    };

    [Theory]
    [MemberData(nameof(Zones))]
    public void A_worker_zone_shown_by_its_parent_is_bought_by_standing_on_it_and_brings_its_lines_worker(
        string name, string line, int number, int price, int[] before)
    {
        using var saves = new ScratchFolder();
        WorkerSave.Write(saves, 5000, before);
        using var level = new FactoryLevel(saves);
        level.StartPlay();
        level.Host.StepFrames(3);
        var zone = Zone(name);
        Assert.Equal(number, zone.Key.PrivateKeyInd);
        Assert.True(zone.GetIsLocked());
        Assert.True(zone.Owner.ActiveInHierarchy, name + " is hidden although the zones before it are bought");
        var worker = zone.TargetObjects.Single().Target!;
        Assert.False(worker.ActiveInHierarchy);

        int coins = FactoryLevel.Coins;
        WalkOnto(level, zone.Owner);
        // Measured as the worker comes: an item-load bot goes on to buy at its pad soon after.
        level.StepUntil(() => worker.ActiveInHierarchy, 10f, name + " to bring its worker");
        Assert.Equal(coins - price, FactoryLevel.Coins);
        level.StepUntil(() => !zone.GetIsLocked(), 5f, name + " to open");

        // The worker serves its own line's machines.
        string l = line + " Line";
        switch ((object?)worker.GetComponent<CCandyWorker>() ?? (object?)worker.GetComponent<CCandCashierWorker>() ?? worker.GetComponent<CItemLoadWorker>())
        {
            case CCandyDoughCarrierWorker carrier:
                Assert.Same(Entity(l + "/Dough"), carrier.LoadEntity);
                Assert.Same(Entity(l + "/Candy"), carrier.UnloadEntity);
                break;
            case CRefillWorker refill:
                Assert.Same(Entity(l + "/Generator"), refill.LoadEntity);
                Assert.Same(Entity(l + "/Dough"), refill.UnloadEntity);
                break;
            case CCandCashierWorker cashier:
                Assert.Equal(new[] { Entity(l + "/Candy"), Entity("Sales Row/" + line + " Counter/Shop") }, cashier.Tasks.Select(t => t.Entity));
                break;
            case CItemLoadWorker loader:
                Assert.Equal(3, loader.Tasks.Count);
                foreach (var gate in new[] { loader.Tasks[0], loader.Tasks[2] })
                {
                    Assert.Same(Entity(l + "/Pad"), gate.ItemPurchase);
                    Assert.Same(Entity(l + "/Generator"), gate.Generator);
                    Assert.Same(Entity(l + "/Dough"), gate.LineOutputMachine);
                }
                Assert.Null(loader.Tasks[1].ItemPurchase);
                break;
            default:
                Assert.Fail(worker.Name + " has no worker");
                break;
        }
        Assert.Empty(level.Logs.Errors);
    }
}
