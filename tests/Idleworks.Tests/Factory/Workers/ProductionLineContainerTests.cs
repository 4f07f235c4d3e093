/*
 * Checks which worker CProductionLineContainer.GetSleepingWorker picks from two production lines
 * with one dough carrier each. The rig builds both lines, lets the workers settle at their bases,
 * and the test then forces a state on each worker before asking. A worker counts when it is
 * asleep, active and at its base, and the first line is preferred over the second.
 */
using System.Numerics;
using Idleworks.Factory.Workers;
using Idleworks.Tests.World.Core;

namespace Idleworks.Tests.Factory.Workers;

public sealed class ProductionLineContainerTests
{
    /// <summary>
    /// Public because it is a parameter type of a public test method.
    /// </summary>
    public enum EWorkerState { Awake, AsleepAtBase, AsleepInactive, AsleepWalking }

    // Two lines with one worker each; the first line's worker is in the given state, the second's awake unless told.
    [Theory]
    [InlineData(EWorkerState.Awake, false, -1)]
    [InlineData(EWorkerState.AsleepInactive, false, -1)]
    [InlineData(EWorkerState.AsleepWalking, false, -1)]
    [InlineData(EWorkerState.AsleepAtBase, false, 0)]
    [InlineData(EWorkerState.AsleepInactive, true, 1)]
    [InlineData(EWorkerState.AsleepAtBase, true, 0)]
    public void The_sleeping_worker_is_the_first_active_one_asleep_at_its_base_line_by_line(EWorkerState first, bool second_asleep, int expected)
    {
        var workers = new List<CCandyDoughCarrierWorker>();
        CProductionLineContainer container = null!;
        using var rig = WorkerRig.Create(r =>
        {
            var load = r.World.AddStation("Dough", new Vector3(0f, 0f, 6f), 100, outputs: 1);
            var unload = r.World.AddStation("Candy", new Vector3(6f, 0f, 0f), 106, inputs: 1);
            var lines = new SceneObject("Lines");
            container = lines.AddComponent<CProductionLineContainer>();
            for (int i = 0; i < 2; i++)
            {
                var line = new SceneObject("Line " + i, lines.Transform).AddComponent<CChocolateProductionLine>();
                // The bases lie at x = -4 and x = -8, so each worker has a place of its own to be
                // at.
                var bot = r.AddShiftWorker(new Vector3(-4f * (i + 1), 0f, 0f), load.Entity, unload.Entity);
                line.Workers.Add(bot.Worker);
                workers.Add(bot.Worker);
                container.GetProductionLines().Add(line);
            }
        });
        // Longer than the 0.5 s initial work delay, so both workers are past their start. Nothing
        // is stocked at the load station, so they stay at base.
        rig.World.StepSeconds(3f);
        Assert.Same(container, CProductionLineContainer.Instance);

        workers[0].IsSleeping = first != EWorkerState.Awake;
        if (first == EWorkerState.AsleepInactive) workers[0].Owner.SetActive(false);
        if (first == EWorkerState.AsleepWalking)
        {
            // Motion has to be unlocked before the destination is set. The target is 24 m from the
            // base at x = -4, so after one step the worker is still under way and not at its base.
            workers[0].UnlockMotion();
            workers[0].MotionController!.SetDestination(new Vector3(20f, 0f, 0f), 0.1f, null, null);
            rig.World.Step();
        }
        workers[1].IsSleeping = second_asleep;

        // With both asleep at base the answer is worker 0; with the first one inactive the search
        // goes on to worker 1. An expected value of -1 stands for no worker at all.
        var found = container.GetSleepingWorker();
        if (expected < 0) Assert.Null(found);
        else Assert.Same(workers[expected], found);
    }
}
