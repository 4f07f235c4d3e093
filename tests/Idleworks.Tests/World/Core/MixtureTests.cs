/*
 * Runs a mixer that takes ingredients from two stacks, flies them in, pours for a second and
 * places one product on its output marker. Build puts the mixer and its stacks together inside the
 * WorldRig.Create callback, and the tests then fill the stacks by hand and step the rig. One test
 * follows a batch step by step through the machine's state, the items' positions and the recorded
 * fill percentages; the other blocks the output and checks that nothing is taken.
 */
using System.Numerics;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Core;

public class MixtureTests
{
    sealed class RecordingMixer : CMixtureMachineBase
    {
        public readonly List<float> Filling = new();
        /// <summary>
        /// Keeps the raw percentages in call order, so the first and last show where the pour began
        /// and ended.
        /// </summary>
        public override void OnFilling(float percent) => Filling.Add(percent);
    }

    sealed class Mixer
    {
        public WorldRig.Station Station = null!;
        public RecordingMixer Machine = null!;
        public CObjectStackBase[] Stacks = new CObjectStackBase[2];
    }

    // Two ingredient stacks (2 and 1 items a product) beside a mixer with a 1 s pour and short waits.
    static Mixer Build(WorldRig rig)
    {
        var m = new Mixer();
        m.Station = rig.AddStation("Mixer", Vector3.Zero, 190, outputs: 1, stand_in: false, configure: s =>
        {
            var machine = s.Entity.Owner.AddComponent<RecordingMixer>();
            machine.OutputTemplate = rig.ItemTemplate;
            machine.InputTakeDurationSec = 0.5f;
            machine.InputLineSpeedMeterPerSec = 10f;
            machine.PreWaitFillDurationSec = 0.1f;
            machine.FillDurationSec = 1f;
            machine.PostWaitFillDurationSec = 0.1f;
            machine.OutputPlacementDurationSec = 0.2f;
            var fill = new SceneObject("Fill", s.Entity.Transform);
            fill.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            machine.MachineOutputFillTransform = new[] { fill.Transform };
            var inputs = new List<CMixtureInput>();
            for (int i = 0; i < 2; i++)
            {
                var holder = new SceneObject("Ingredient " + i, s.Entity.Transform);
                holder.Transform.LocalPosition = new Vector3(-3f + i, 0f, 0f);
                var stack = holder.AddComponent<CObjectStackBase>();
                // With pick-up by contact off, the stacks hold just what the tests add, which the
                // item counts depend on.
                stack.AddObjectByContactEnabled = false;
                holder.AddComponent<CStackLoaderBase>();
                m.Stacks[i] = stack;
                // 2 - i gives 2 items for stack 0 and 1 for stack 1, so a batch is three items.
                inputs.Add(new CMixtureInput { ObjectStack = stack, InputTakeTransform = fill.Transform, InputExitTransform = holder.Transform, ItemCountPerOutput = 2 - i });
            }
            machine.MixtureInput = inputs.ToArray();
            m.Machine = machine;
        });
        return m;
    }

    [Fact]
    public void A_batch_flies_three_items_staggered_then_creates_pours_and_places_one_product()
    {
        Mixer m = null!;
        using var rig = WorldRig.Create(r => m = Build(r));
        var taken = new List<CStackabeObjectBase>();
        for (int i = 0; i < 2; i++) Assert.True(m.Stacks[0].Add(rig.SpawnItem(Vector3.Zero)));
        Assert.True(m.Stacks[1].Add(rig.SpawnItem(Vector3.Zero)));
        // The items are noted before the mixer runs, because the stacks are emptied when the take
        // begins.
        taken.AddRange(m.Stacks[0].GetObjects());
        taken.AddRange(m.Stacks[1].GetObjects());
        rig.StepUntil(() => m.Machine.MachineState == EMixtureMachineState.WaitInputTake, 2f, "the take");
        Assert.True(m.Stacks.All(s => s.GetIsStackEmpty()));
        float start = EngineTime.Now;
        // Positions at the start of the take; an item's first move away from its own marks its
        // start time.
        var from = taken.ToDictionary(t => t, t => t.Transform.Position);
        var starts = new Dictionary<CStackabeObjectBase, float>();
        int arrived = 0;
        // The time limit ends the loop if the machine gets stuck, and the checks below then fail
        // instead of the test hanging.
        while (m.Machine.MachineState == EMixtureMachineState.WaitInputTake && EngineTime.Now < start + 3f)
        {
            rig.Step();
            foreach (var t in taken)
                if (!starts.ContainsKey(t) && t.Transform.Position != from[t]) starts[t] = EngineTime.Now - start;
            // An item that has arrived is switched off, so inactive owners count the arrivals.
            arrived = taken.Count(t => !t.Owner.ActiveSelf);
            // The product is made in the step after the last arrival, not before.
            if (arrived < 3) Assert.Null(m.Machine.CurrentOutput);
        }
        Assert.Equal(3, arrived);
        // Sorted by time, since the order in which the stacks are served is not what is tested.
        // Neighbouring starts must lie 0.1 s apart, give or take 0.02 s.
        var order = starts.Values.OrderBy(v => v).ToList();
        Assert.Equal(3, order.Count);
        Assert.InRange(order[1] - order[0], 0.1f - 0.02f, 0.1f + 0.02f);
        Assert.InRange(order[2] - order[1], 0.1f - 0.02f, 0.1f + 0.02f);
        rig.Step();
        Assert.NotNull(m.Machine.CurrentOutput);
        var output = m.Station.Outputs[0].GetObjectPlacer()!;
        rig.StepUntil(() => output.GetObjectCount() == 1, 3f, "the product placed");
        Assert.Equal(EMixtureMachineState.WaitInput, m.Machine.MachineState);
        Assert.InRange(m.Machine.Filling[0], 0f, 5f);
        // The last percentage passes 100 because it is not cut off at the end of the pour. With a
        // 1 s pour, 5 percent is 0.05 s, so the overshoot must stay below that.
        Assert.True(m.Machine.Filling[^1] > 100f && m.Machine.Filling[^1] < 105f);
    }

    [Fact]
    public void A_full_output_marker_keeps_the_mixer_waiting_with_full_stacks()
    {
        Mixer m = null!;
        using var rig = WorldRig.Create(r => m = Build(r));
        var output = m.Station.Outputs[0];
        output.IsObjectCountLimitEnabled = true;
        output.MaxObjectCount = 1;
        rig.Stock(output, 1);
        // Two and one items are a complete batch, so the full output marker is the one thing left
        // to hold the mixer back.
        for (int i = 0; i < 2; i++) Assert.True(m.Stacks[0].Add(rig.SpawnItem(Vector3.Zero)));
        Assert.True(m.Stacks[1].Add(rig.SpawnItem(Vector3.Zero)));
        rig.StepSeconds(1f);
        Assert.Equal(EMixtureMachineState.WaitInput, m.Machine.MachineState);
        Assert.Equal(3, m.Stacks.Sum(s => s.GetObjectCount()));
    }
}
