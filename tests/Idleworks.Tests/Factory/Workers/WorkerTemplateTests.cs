/*
 * Loads worker templates from the level data and checks them at two depths. The theory inspects
 * the components of each template without stepping the world. The other test clones the dough
 * carrier, wires it to two stations and plays a whole cycle of trip, sleep and slap. Both open the
 * data through the host of their own rig, so the rig must be created first.
 */
using System.Numerics;
using Idleworks.Factory;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Factory.Workers;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using Idleworks.Tests.World.Core;

namespace Idleworks.Tests.Factory.Workers;

/// <summary>The workers' shipped templates, read from the game's level data.</summary>
public sealed class WorkerTemplateTests
{
    /// <summary>
    /// The path is resolved beside the test binaries, so the data folder has to be present in the
    /// build output.
    /// </summary>
    static LevelDataSource Open(WorkerRig rig) => rig.Host.UseLevelData(Path.Combine(AppContext.BaseDirectory, "data"), GameAssemblies.All);

    [Theory]
    [InlineData("DoughCarrier", typeof(CCandyDoughCarrierWorker))]
    [InlineData("RefillBot", typeof(CRefillWorker))]
    [InlineData("CashierBot", typeof(CCandCashierWorker))]
    [InlineData("ItemLoadBot", typeof(CItemLoadWorker))]
    [InlineData("MochaBot", typeof(CFarmBotWorker))]
    public void Every_worker_template_builds_as_a_bot_level_entity_with_its_worker(string name, Type worker)
    {
        using var rig = WorkerRig.Create();
        var template = Open(rig).LoadTemplate("Factory/Workers/" + name);
        var component = template.GetComponent(worker);
        Assert.NotNull(component);
        var entity = template.GetComponent<CProductSpecificEntity>()!;
        Assert.Equal(new[] { EUpgradeItemType.BotLevel }, entity.UpgradeItemType);
        var route = template.GetComponent<CWaypintNavigationManagerBase>()!;
        // Workers derived from CCandyWorker, such as the carrier and the refill bot, need the
        // delivery-mode set-up and sleeping parts. For the others the worker itself must be the
        // route's navigator, with looping and external start both on.
        if (component is CCandyWorker shift)
        {
            Assert.Equal(EControlMode.WaypointDelivery, shift.ControlMode);
            Assert.False(shift.IsDrivable);
            Assert.NotNull(shift.Hand);
            Assert.NotNull(shift.SleepingEffect);
            Assert.NotEmpty(template.GetComponent<CBotPoseView>()!.Parts);
            Assert.NotNull(template.GetComponent<CWaypointDeliveryModeProcessor>());
        }
        else
        {
            Assert.Same(component, route.NavigatorComp);
            Assert.True(route.IsLoopEnabled && route.ExternalStartEn);
        }
    }

    [Fact]
    public void A_placed_dough_carrier_runs_its_trip_falls_asleep_and_wakes_when_the_player_walks_into_it()
    {
        // Both are assigned inside the callback below. Its equal bounds of 15 s leave the shift
        // length no room to vary, so the waits can be short.
        WorldRig.Station load = null!, unload = null!;
        using var rig = WorkerRig.Create(r =>
        {
            load = r.World.AddStation("Dough", new Vector3(0f, 0f, 6f), 100, outputs: 1);
            unload = r.World.AddStation("Candy", new Vector3(6f, 0f, 0f), 106, inputs: 1, configure: s => s.Inputs[0].IsObjectCountLimitEnabled = false);
        }, level: l => l.BotWorkingHourProcessingParameters = new CRangedFloatParam { MinVal = 15f, MaxVal = 15f });
        var template = Open(rig).LoadTemplate("Factory/Workers/DoughCarrier");
        var home = new SceneObject("Carrier base").Transform;
        var copy = SceneObject.Clone(template);
        // Stations and base are set while the copy is inactive, so that activation finds all three
        // in place.
        copy.SetActive(false);
        var worker = copy.GetComponent<CCandyDoughCarrierWorker>()!;
        worker.LoadEntity = load.Entity;
        worker.UnloadEntity = unload.Entity;
        worker.TruckBaseTransform = home;
        copy.SetActive(true);
        rig.World.Stock(load.Outputs[0], 2);

        rig.World.StepUntil(() => unload.Inputs[0].GetObjectPlacer()!.GetObjectCount() == 2, 25f, "the dough dropped");
        rig.World.StepUntil(() => worker.GetIsSpleeping(), 25f, "asleep at base");
        Assert.True(worker.SleepingEffect!.IsPlaying);

        // The player is added only once the worker sleeps, so it cannot disturb the trip. It
        // starts four units south of the base and walks north into the sleeper.
        rig.AddPlayer(new Vector3(0f, 0f, -4f));
        rig.World.Step();
        rig.Host.Drive.KeyDown(Key.W);
        rig.World.StepUntil(() => worker.GetIsAwakeSignalReceived(), 3f, "the slap");
        rig.Host.Drive.KeyUp(Key.W);
        // The effect must already be off when the signal arrives, although IsSleeping may stay
        // true for up to a second more.
        Assert.False(worker.SleepingEffect.IsPlaying);
        rig.World.StepUntil(() => !worker.IsSleeping, 1f, "awake");
        Assert.Equal(1, rig.WakeUps);
        Assert.Equal(1, rig.Haptics.Pulses.Count(p => p == EHapticTypes.SoftImpact));
    }
}
