using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory.Whole;

/// <summary>
/// A player who walks onto a line's pad and stands still pays the pad's price and gets a set of ingredients at the
/// line's generator (the pad reads the player's own speed to know it stands still).
/// </summary>
public sealed class PadPurchaseTests
{
    [Theory]
    [InlineData("Bonibon", 1f, 10)]
    [InlineData("Jelibon", -11f, 15)]
    public void Standing_still_on_a_pad_buys_a_set_for_its_price(string line, float padX, int price)
    {
        using var saves = new ScratchFolder();
        using (var store = new SqlitePreferenceStore(saves.File("prefs.sqlite")))
        {
            foreach (int zone in new[] { 1, 3, 8 }) store.SetInt("pubUnlockpriv" + zone + "Locked", 0);
            store.SetInt("currency_0intval", 1000);
        }
        using var level = new FactoryLevel(saves);
        level.StartPlay();
        level.Host.StepSeconds(2f);
        var generator = FactoryLevel.Obj("Level 1/" + line + " Line/Generator").GetComponent<CEntityBase>()!;
        var output = generator.GetOutputMarker(0)!.GetObjectPlacer()!;
        Assert.Equal(0, output.GetObjectCount());

        level.WalkTo((10f, -15f), (padX, -15f), (padX, -9.5f));
        level.StepUntil(() => output.GetObjectCount() == 4, 5f, "the set at the " + line + " generator");
        Assert.Equal(1000 - price, FactoryLevel.Coins);
        Assert.Empty(level.Logs.Errors);
    }
}
