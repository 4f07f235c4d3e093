using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Level;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory;

/// <summary>
/// A new player's first loop through the real input path: buy the chocolate factory, carry ingredients, dough and
/// candies along the line, sell them, collect the notes and buy the first Speed upgrade; then a relaunch on the same
/// save folder finds all of it again.
/// </summary>
public sealed class FirstLoopTests
{
    const string Zone = "Level 1/Chocolate Line/Zone";
    const string Line = "Level 1/Chocolate Line";

    static int Held(EStackableObjectType type) => FactoryLevel.Player.GetObjectStack()!.GetStackableObjectCount(type);
    static int StackCount => FactoryLevel.Player.GetObjectStack()!.GetObjectCount();

    // Chocolates taken by customers; a customer pays (two notes of 5 a chocolate) once it holds all it asked for.
    static int ChocolatesSold() => CDataRegistryManager.Instance!.GetDataRegistryEntry((int)EProductSpecificDataId.ChocolateSellCount)?.Count ?? 0;

    static void CarryOneBatch(FactoryLevel level, bool first)
    {
        level.WalkTo(first ? new[] { (16f, -7.5f) } : new[] { (21f, 9.5f), (21f, -7.5f), (16f, -7.5f) });
        level.CarryChocolateSet(4);
        Assert.Equal(4, Held(EStackableObjectType.Chocolate));

        level.WalkTo((19f, 12.3f));
        level.StepUntil(() => StackCount == 0, 5f, "the chocolates on the counter");
    }

    [Fact]
    public void A_new_player_buys_the_factory_sells_chocolates_and_upgrades_speed_and_a_relaunch_keeps_it()
    {
        using var saves = new ScratchFolder();
        int leftOnMarkers, coins, carried;
        using (var level = new FactoryLevel(saves))
        {
            Assert.Equal(30, FactoryLevel.Coins);
            level.StartPlay();
            var zone = FactoryLevel.Obj(Zone).GetComponent<CSpecificEntityUnlocker>()!;

            level.WalkTo((13f, -9.5f), (15.45f, -3.5f));
            level.StepUntil(() => !zone.GetIsLocked(), 5f, "the chocolate factory to open");
            Assert.Equal(10, FactoryLevel.Coins);

            var pile = FactoryLevel.Obj("Level 1/Sales Row/Chocolate Counter/Pile").GetComponent<CMoneyStack>()!;
            var shop = FactoryLevel.Obj("Level 1/Sales Row/Chocolate Counter/Shop").GetComponent<CShopItemSellEntityProcessor>()!;
            // Customers ask for a random count (one for the very first), so the line runs until four candies have been paid for.
            int rounds = 0;
            while (pile.GetMoneyAmount() < 40)
            {
                Assert.True(++rounds <= 4, "four chocolates were not paid for in four rounds");
                CarryOneBatch(level, first: rounds == 1);
                level.Host.StepSeconds(8f);
            }
            Assert.True(Prefs.GetInt("sold_150", 0) >= 1);

            int notes = pile.GetMoneyAmount();
            Assert.True(ChocolatesSold() >= 4);
            level.WalkTo((16f, 12.3f));
            level.StepUntil(() => pile.GetMoneyAmount() == 0, 5f, "the notes collected");
            level.Host.StepSeconds(1f);
            coins = 10 + notes;
            Assert.Equal(coins, FactoryLevel.Coins);

            level.WalkTo((21f, 9.5f), (21f, -13.8f), (12f, -14.8f), (4f, -15f));
            level.StepUntil(() => FactoryLevel.Obj("App/Canvas/UpgradePanel").ActiveInHierarchy, 3f, "the upgrade panel");
            // The next customers may have paid on the pile while the player was still beside it.
            Assert.True(FactoryLevel.Coins >= coins);
            coins = FactoryLevel.Coins;
            level.Tap("App/Canvas/UpgradePanel/Row 0/Buy");
            Assert.Equal(coins - 40, FactoryLevel.Coins);
            Assert.Equal(1, FactoryLevel.Obj("App/Canvas/UpgradePanel/Row 0").GetComponent<CUpgradeButton>()!.Upgradable!.CurrentLevel);

            Assert.True(Prefs.GetInt("sold_150", 0) >= 1);
            Assert.Equal(2, Prefs.GetInt(CArcadeIdleLevelProcessor.UnlockFunnelIndKey, 1));
            // Some ingredients go on the player's back, the rest stay on the generator's output, as the player quits.
            level.Tap("App/Canvas/UpgradePanel/Close");
            level.WalkTo((12f, -14.8f), (13f, -9.5f), (16f, -7.5f));
            level.StepUntil(() => StackCount >= 2, 15f, "ingredients on the player's back");
            level.WalkTo((13f, -9.5f));
            carried = StackCount;
            leftOnMarkers = FactoryLevel.Obj(Line + "/Generator/Out").GetComponent<CMarkerBase>()!.GetObjectPlacer()!.GetObjectCount();
            level.Host.Quit();
            Assert.Empty(level.Logs.Errors);
        }
        Assert.True(File.Exists(saves.File("prefs.sqlite")));
        Assert.True(File.Exists(saves.File("stackableinfo")), "no saved items file");

        using (var again = new FactoryLevel(saves))
        {
            again.StartPlay();
            again.Host.StepSeconds(2f);
            Assert.False(FactoryLevel.Obj(Zone).GetComponent<CSpecificEntityUnlocker>()!.GetIsLocked());
            Assert.True(FactoryLevel.Obj(Line + "/Dough").ActiveInHierarchy);
            Assert.Equal(coins - 40, FactoryLevel.Coins);
            Assert.Equal(1, FactoryLevel.Obj("App/Canvas/UpgradePanel/Row 0").GetComponent<CUpgradeButton>()!.Upgradable!.CurrentLevel);
            Assert.Equal(5.5f, FactoryLevel.Player.MaxSpeed, 3);
            Assert.Equal(carried, StackCount);
            Assert.Equal(leftOnMarkers, FactoryLevel.Obj(Line + "/Generator/Out").GetComponent<CMarkerBase>()!.GetObjectPlacer()!.GetObjectCount());
            Assert.Empty(again.Logs.Errors);
        }
    }

    [Fact]
    public void Opening_the_chocolate_factory_reveals_the_Bonibon_column_whose_zone_the_player_can_then_buy()
    {
        using var saves = new ScratchFolder();
        using var level = new FactoryLevel(saves, developer: true);
        level.StartPlay();
        level.WalkTo((13f, -9.5f), (15.45f, -3.5f));
        var chocolate = FactoryLevel.Obj(Zone).GetComponent<CSpecificEntityUnlocker>()!;
        level.StepUntil(() => !chocolate.GetIsLocked(), 5f, "the chocolate factory to open");
        // Within the first seconds of the level the fog is taken away at once, later by the reveal.
        var fog = FactoryLevel.Obj("Level 1/Fog_Bonibon");
        level.StepUntil(() => !fog.ActiveSelf, 15f, "the Bonibon column's reveal");

        // Developer mode: left Shift + C adds coins.
        level.Host.Input.SetKey(Key.LeftShift, true);
        level.Host.Input.SetKey(Key.C, true);
        level.Host.Step();
        level.Host.Input.SetKey(Key.C, false);
        level.Host.Input.SetKey(Key.LeftShift, false);
        level.Host.Step();
        Assert.True(FactoryLevel.Coins >= 150);

        var bonibon = FactoryLevel.Obj("Level 1/Bonibon Line/Zone").GetComponent<CSpecificEntityUnlocker>()!;
        Assert.True(bonibon.Owner.ActiveInHierarchy);
        level.WalkTo((10f, -3.5f), (3.45f, -3.5f));
        level.StepUntil(() => !bonibon.GetIsLocked(), 8f, "the Bonibon line to open");
        Assert.True(FactoryLevel.Obj("Level 1/Bonibon Line/Dough").ActiveInHierarchy);
        Assert.Equal(3, Prefs.GetInt(CArcadeIdleLevelProcessor.UnlockFunnelIndKey, 1));
    }
}
