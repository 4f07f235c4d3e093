/*
 * Tests CGenericItemGenerator, which fills a station's output marker with batches of pooled items.
 * Build sets up a station whose generator makes two kinds of item, and BuildAuto switches it to
 * running on its own. Tests start a batch by ExternalSignal, by ExternallyRequestProcess, by
 * walking a bot onto the input marker or by auto mode, then read the output marker's placer. They
 * cover order and pace, batch size, when items may be taken, aborting and refilling.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Core;

public class GeneratorTests
{
    /// <summary>
    /// TypeA is the stack type of the rig's own item template; TypeB is given to the second
    /// template made in Build.
    /// </summary>
    const int TypeA = 7, TypeB = 8;

    sealed class Setup
    {
        public WorldRig.Station Station = null!;
        public CGenericItemGenerator Generator = null!;
    }

    // A generator of A (count 2) and B (count 1), at most 3 sets on its output marker, one item per 0.2 s.
    static (WorldRig, Setup) Build(Action<CGenericItemGenerator>? configure = null)
    {
        // The generator comes into being inside nested callbacks, so it is passed out through this
        // holder.
        var s = new Setup();
        var rig = WorldRig.Create(r =>
        {
            var b = WorldRig.MakeItemTemplate(r.Host, "B", TypeB);
            using (r.Host.Runtime.SuspendActivation())
                r.Pool.SourceObjectInfo = r.Pool.SourceObjectInfo.Append(new CSourceObjectInfo { SourceObject = b, PoolCount = 20 }).ToArray();
            s.Station = r.AddStation("Generator", Vector3.Zero, 140, inputs: 1, outputs: 1, stand_in: false, configure: st =>
            {
                // With the marker's own count limit off, the ceiling the tests meet is the
                // generator's.
                st.Outputs[0].IsObjectCountLimitEnabled = false;
                var g = st.Entity.Owner.AddComponent<CGenericItemGenerator>();
                g.ResourceGenerationDurationSec = 0.2f;
                // The counts add up to a set of three items, so three sets make a maximum of nine
                // on the marker.
                g.Items.Add(new CItemGeneratorEntry { Count = 2, Item = r.ItemTemplate });
                g.Items.Add(new CItemGeneratorEntry { Count = 1, Item = b });
                configure?.Invoke(g);
                s.Generator = g;
            });
        });
        return (rig, s);
    }

    // The same generator in auto mode, dispensing without a wait.
    static (WorldRig, Setup) BuildAuto() => Build(g =>
    {
        g.ItemGeneratorMode = EItemGeneratorMode.Auto;
        g.ResourceGenerationDurationSec = 0f;
    });

    static List<int> Types(CMarkerBase marker) => marker.GetObjectPlacer()!.GetPlacedObjects().Select(i => i.GetStackObjectType()).ToList();

    [Fact]
    public void A_batch_fills_one_set_in_strict_rotation_one_item_per_duration_and_the_rotation_goes_on()
    {
        var (rig, s) = Build();
        using var _ = rig;
        var times = new List<float>();
        s.Station.Outputs[0].GetObjectPlacer()!.AddCallbackWhenObjectAdded(_ => times.Add(EngineTime.Now));
        // Starts a batch without any carrier standing on the input marker.
        s.Generator.ExternalSignal(null, 0, null);
        rig.StepSeconds(1.5f);
        // The entries simply take turns. Their counts set the size of a batch, not its mix: the
        // first batch is A, B, A, and the second carries on with B, A, B instead of starting again
        // at A.
        Assert.Equal(new[] { TypeA, TypeB, TypeA }, Types(s.Station.Outputs[0]));
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 0.2f, 0.2f + 2f / 60f);
        // The request is used up by its batch, so a second batch needs a new one.
        Assert.False(s.Generator.RequestProcess);
        s.Generator.ExternallyRequestProcess();
        rig.StepSeconds(1.5f);
        Assert.Equal(new[] { TypeA, TypeB, TypeA, TypeB, TypeA, TypeB }, Types(s.Station.Outputs[0]));
        // Every batch is counted and saved.
        Assert.Equal(2, s.Generator.TotalGenerationCount);
        // The key contains the station's id, 140, which keeps the saved counts of different
        // generators apart.
        Assert.Equal(2, Prefs.GetInt("itemgenerator140gencnt", 0));
    }

    /// <summary>
    /// A batch is the smaller of one set and the room left under nine: 6 on the marker gives min(3,
    /// 9 - 6) = 3, 7 gives 2, and 12 gives -3. The iteration count is that number divided by three
    /// in whole numbers, so 2 becomes 0 although two items are still delivered.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1)]
    [InlineData(6, 3, 1)]
    [InlineData(7, 2, 0)]
    [InlineData(8, 1, 0)]
    [InlineData(9, 0, 0)]
    [InlineData(12, -3, -1)]
    public void The_next_batch_is_sized_to_keep_at_most_three_sets_on_the_marker(int on_marker, int next, int iterations)
    {
        var (rig, s) = Build();
        using var _ = rig;
        rig.Stock(s.Station.Outputs[0], on_marker);
        Assert.Equal(9, s.Generator.GetMaxItemCount());
        Assert.Equal(next, s.Generator.GetNextRefillCount());
        Assert.Equal(iterations, s.Generator.GetRefillIterationCount());
        s.Generator.ExternalSignal(null, 0, null);
        rig.StepSeconds(1.5f);
        // A negative refill count means too many items already; nothing is added and nothing is
        // removed.
        Assert.Equal(on_marker + Math.Max(0, next), s.Station.Outputs[0].GetObjectPlacer()!.GetObjectCount());
    }

    [Fact]
    public void Items_can_be_taken_only_once_they_have_landed()
    {
        WorldRig.Carrier bot = null!;
        var (rig, s) = Build(g => g.ResourceGenerationDurationSec = 0f);
        using var _ = rig;
        s.Generator.ExternalSignal(null, 0, null);
        rig.StepUntil(() => s.Station.Outputs[0].GetObjectPlacer()!.GetObjectCount() > 0, 1f);
        var first = s.Station.Outputs[0].GetObjectPlacer()!.GetObjectFromBegining()!;
        // The item is listed on the placer as soon as it is dispensed, while it is still on its
        // way to its slot.
        Assert.False(first.IsObjectReadyForStacking);
        rig.StepUntil(() => first.IsObjectReadyForStacking, 2f, "the first item landed");
        Assert.True(Vector3.Distance(s.Station.Outputs[0].GetObjectPlacer()!.GetPlacementPosition(first, 0), first.Transform.Position) < 1e-4f);
        bot = rig.AddCarrier("Bot", new Vector3(0f, 0f, -10f));
        rig.WalkTo(bot, s.Station.Outputs[0].Transform.Position);
        rig.StepUntil(() => bot.Stack.GetObjectCount() == 3, 3f, "the bot took the batch");
    }

    [Fact]
    public void Items_carried_away_leave_the_output_list_so_endless_refills_list_only_what_lies_on_the_marker()
    {
        var (rig, s) = BuildAuto();
        using var _ = rig;
        var bot = rig.AddCarrier("Bot", new Vector3(0f, 0f, -10f));
        rig.WalkTo(bot, s.Station.Outputs[0].Transform.Position);
        // Five batches, each refilled once the bot has emptied the marker.
        rig.StepUntil(() => bot.Stack.GetObjectCount() >= 15, 20f, "the bot took five batches");
        var placer = s.Station.Outputs[0].GetObjectPlacer()!;
        // The generator's own output list may lag behind the placer but must not hold items that
        // have left it; otherwise it would grow with every refill.
        Assert.InRange(s.Generator.GetOutputCount(), 0, placer.GetObjectCount());
        Assert.All(s.Generator.Output, o => Assert.True(placer.Contains(o.GetComponent<CStackabeObjectBase>()!)));
    }

    [Fact]
    public void Leaving_the_input_marker_aborts_the_batch_and_only_a_new_entry_restarts_it()
    {
        WorldRig.Carrier bot = null!;
        var (rig, s) = Build(g => g.ResourceGenerationDurationSec = 0.5f);
        using var _ = rig;
        // The high speed takes the bot off the marker before the 0.5 s for the second item have
        // passed.
        bot = rig.AddCarrier("Bot", new Vector3(0f, 0f, -10f), c => c.Walker.SpeedMeterPerSec = 30f);
        rig.WalkTo(bot, s.Station.Inputs[0].Transform.Position);
        rig.StepUntil(() => Types(s.Station.Outputs[0]).Count == 1, 2f, "the first item");
        rig.WalkTo(bot, new Vector3(0f, 0f, -10f));
        rig.StepSeconds(2f);
        Assert.Single(Types(s.Station.Outputs[0]));
        Assert.Equal(CGenericItemGenerator.EItemGeneratorState.Idle, s.Generator.GeneratorState);
        rig.WalkTo(bot, s.Station.Inputs[0].Transform.Position);
        // One item lies there, so the batch is min(3, 9 - 1) = 3, and at 0.5 s each it fits into
        // the 2 s just stepped.
        rig.StepSeconds(2f);
        // The new batch is sized from what lies there: three more.
        Assert.Equal(4, Types(s.Station.Outputs[0]).Count);
    }

    [Fact]
    public void Auto_mode_waits_its_initial_delay_and_refills_only_an_empty_marker()
    {
        var (rig, s) = BuildAuto();
        using var _ = rig;
        // Together the two checks place the first refill between 1.8 and 2.3 s after the start.
        rig.StepSeconds(1.8f);
        Assert.Empty(Types(s.Station.Outputs[0]));
        rig.StepSeconds(0.5f);
        Assert.Equal(3, Types(s.Station.Outputs[0]).Count);
        rig.StepSeconds(2f);
        // Three items are below the maximum of nine, yet auto mode adds none: it waits for the
        // marker to be empty, unlike a signalled batch, which tops up.
        Assert.Equal(3, Types(s.Station.Outputs[0]).Count);
    }
}
