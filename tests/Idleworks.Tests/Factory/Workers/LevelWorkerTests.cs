using System.Numerics;
using Idleworks.Factory.Level;
using Idleworks.Factory.Workers;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory.Workers;

/// <summary>Workers copied from their templates into the shipped level, beside a chocolate line the player has bought.</summary>
public sealed class LevelWorkerTests
{
    const string Line = "Level 1/Chocolate Line";

    static T Place<T>(FactoryLevel level, string template, string load, string unload, Vector3 home) where T : CCandyWorker
    {
        var source = (LevelDataSource)level.Host.Runtime.Scenes.Source!;
        var copy = SceneObject.Clone(source.LoadTemplate("Factory/Workers/" + template));
        copy.SetActive(false);
        var basePoint = new SceneObject(template + " base").Transform;
        basePoint.Position = home;
        copy.Transform.Position = home;
        var worker = copy.GetComponent<T>()!;
        worker.LoadEntity = FactoryLevel.Obj(Line + "/" + load).GetComponent<CEntityBase>();
        worker.UnloadEntity = FactoryLevel.Obj(Line + "/" + unload).GetComponent<CEntityBase>();
        worker.TruckBaseTransform = basePoint;
        copy.SetActive(true);
        return worker;
    }

    [Fact]
    public void A_refill_bot_and_a_dough_carrier_run_a_bought_chocolate_line_from_the_generator_to_candies()
    {
        using var saves = new ScratchFolder();
        using var level = new FactoryLevel(saves);
        level.StartPlay();
        var zone = FactoryLevel.Obj(Line + "/Zone").GetComponent<CSpecificEntityUnlocker>()!;
        level.WalkTo((13f, -9.5f), (15.45f, -3.5f));
        level.StepUntil(() => !zone.GetIsLocked(), 5f, "the chocolate factory to open");
        level.WalkTo((10f, -9f));

        var refill = Place<CRefillWorker>(level, "RefillBot", "Generator", "Dough", new Vector3(21f, 0f, -6f));
        var carrier = Place<CCandyDoughCarrierWorker>(level, "DoughCarrier", "Dough", "Candy", new Vector3(21f, 0f, 3f));
        var candies = FactoryLevel.Obj(Line + "/Candy").GetComponent<CEntityBase>()!.GetOutputMarker(0)!.GetObjectPlacer()!;
        level.StepUntil(() => candies.GetObjectCount() >= 4, 120f, "four chocolates made from what the workers carried");
        Assert.True(refill.PrevDeliveryStartTimeSec > float.MinValue);
        Assert.True(carrier.PrevDeliveryStartTimeSec > float.MinValue);
    }

    /// <summary>
    /// An output marker hands its items to any stack that walks over it, so a worker whose stack took anything would
    /// pick up goods of another kind on its way (a dough carrier crossing the candy machine's output) and then stand at
    /// its drop, which refuses them, for the rest of the game, its line stopped with it.
    /// </summary>
    [Fact]
    public void Every_carrying_worker_of_the_level_admits_exactly_what_its_drop_point_takes()
    {
        using var saves = new ScratchFolder();
        using var level = new FactoryLevel(saves);
        level.Host.StepFrames(5);

        var checkedWorkers = new List<string>();
        foreach (var stack in SceneObject.FindAllOfType<CObjectStackBase>(includeInactive: true))
        {
            var drop = stack.GetComponent<CCandyWorker>()?.UnloadEntity?.GetInputMarker(0)
                ?? stack.GetComponent<CGenericDeliveringWorker>()?.Tasks.Where(t => t.MarkerMode == EMarkerMode.Input)
                    .Select(t => t.Entity?.GetInputMarker(t.MarkerNo)).FirstOrDefault()
                ?? stack.GetComponent<CItemLoadWorker>()?.Tasks.Select(t => t.LineOutputMachine?.GetInputMarker(0)).FirstOrDefault(m => m != null);
            if (drop == null) continue;
            checkedWorkers.Add(stack.Name);
            Assert.True(stack.AllowedObjectListEnabled, stack.Name);
            Assert.Equal(stack.Name + ": " + string.Join(", ", drop.AllowedTypes.Order()), stack.Name + ": " + string.Join(", ", stack.AllowedObjectIds.Order()));
        }
        // Four dough carriers, four refill bots, four cashiers and three item-load bots.
        Assert.Equal(15, checkedWorkers.Count);
    }
}
