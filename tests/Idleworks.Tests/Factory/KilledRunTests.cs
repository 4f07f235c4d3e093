using Idleworks.Factory.Level;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory;

/// <summary>
/// A game killed mid-play (no pause, no quit: the runtime is dropped, as kill -9 drops the process) and started again
/// on the same save folder: the open zone, and the goods on the player's back and on the generator as the last
/// periodic save found them, are all back.
/// </summary>
public sealed class KilledRunTests
{
    const string Zone = "Level 1/Chocolate Line/Zone";
    const string GeneratorOut = "Level 1/Chocolate Line/Generator/Out";

    static int StackCount => FactoryLevel.Player.GetObjectStack()!.GetObjectCount();
    static int OnGenerator => FactoryLevel.Obj(GeneratorOut).GetComponent<CMarkerBase>()!.GetObjectPlacer()!.GetObjectCount();

    [Fact]
    public void After_a_kill_the_carried_and_placed_goods_of_the_last_periodic_save_come_back()
    {
        using var saves = new ScratchFolder();
        int carried, placed;
        using (var level = new FactoryLevel(saves))
        {
            level.StartPlay();
            level.WalkTo((13f, -9.5f), (15.45f, -3.5f));
            level.StepUntil(() => !FactoryLevel.Obj(Zone).GetComponent<CSpecificEntityUnlocker>()!.GetIsLocked(), 5f, "the chocolate factory to open");
            level.WalkTo((16f, -7.5f));
            level.StepUntil(() => StackCount >= 2, 15f, "ingredients on the player's back");
            level.WalkTo((13f, -9.5f));
            var registry = CStackableObjectRegistry.Instance!;
            int saves0 = registry.SaveCount;
            level.StepUntil(() => registry.SaveCount > saves0, registry.PeriodicSaveIntervalSec + 1f, "a periodic save");
            carried = StackCount;
            placed = OnGenerator;
            Assert.True(carried >= 2 && placed >= 1, "carried " + carried + ", on the generator " + placed);
            Assert.Equal(carried + placed, registry.LastSavedItemCount);
            level.Host.StepSeconds(2f);
            Assert.Empty(level.Logs.Errors);
        }

        using (var again = new FactoryLevel(saves))
        {
            again.StartPlay();
            again.Host.StepSeconds(2f);
            Assert.False(FactoryLevel.Obj(Zone).GetComponent<CSpecificEntityUnlocker>()!.GetIsLocked());
            Assert.Equal(carried, StackCount);
            Assert.Equal(placed, OnGenerator);
            Assert.Empty(again.Logs.Errors);
        }
    }
}
