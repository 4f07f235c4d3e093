/*
 * Steps a small simulated world by hand and checks what an input/output machine holds after a
 * given number of steps or seconds. AddMachine builds the station inside the WorldRig.Create
 * callback and hands back a Line, through which the test body later reaches the machine, its
 * markers and its belts. The timing and signal tests leave the belts out and put goods in with
 * Feed, while the flow tests run belts and stock the input marker or send a carrier. A batch is
 * two inputs unless a test sets OutputPerInput, and the expected counts rest on that.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Core;

/// <summary>The input/output machine's timeline, its belts and the streamed item flow around it.</summary>
public class MachineTests
{
    /// <summary>
    /// Machine and the belts are set inside the configure callback, Station once AddStation has
    /// returned. The belts stay null unless AddMachine is called with belts: true, so a test may
    /// read them with ! only in that case.
    /// </summary>
    sealed class Line
    {
        public WorldRig.Station Station = null!;
        public CInputOutputMachineEntityProcessor Machine = null!;
        public CSplineObjectCarrier? InBelt, OutBelt;
    }

    // A machine at the origin: input markers 2 m in front, output marker after them; optional belts run from input
    // marker 0 to the machine and from the machine to output marker 0.
    static Line AddMachine(WorldRig rig, Action<CInputOutputMachineEntityProcessor>? configure = null, bool belts = false, int inputs = 1)
    {
        var line = new Line();
        // stand_in is off because the callback adds the real machine as the station's processor.
        line.Station = rig.AddStation("Machine", Vector3.Zero, 101, inputs: inputs, outputs: 1, stand_in: false, configure: s =>
        {
            var m = s.Entity.Owner.AddComponent<CInputOutputMachineEntityProcessor>();
            m.OutputTemplate = rig.ItemTemplate;
            line.Machine = m;
            if (belts)
            {
                // Both belts meet at Vector3.Zero, which is where the station stands; moving the
                // station would mean moving these end points too.
                line.InBelt = Belt(s.Entity.Owner, "In belt", s.Inputs[0].Transform.Position, Vector3.Zero);
                line.OutBelt = Belt(s.Entity.Owner, "Out belt", Vector3.Zero, s.Outputs[0].Transform.Position);
                m.InputObjectCarrier = line.InBelt;
                m.OutputObjectCarrier = line.OutBelt;
            }
            // Runs last, so a test's own settings win over the template and belts assigned above.
            configure?.Invoke(m);
        });
        return line;
    }

    /// <summary>
    /// Builds a straight two-point path raised by 0.5 m: a belt from (0, 0, 2) to the origin gets
    /// the control points (0, 0.5, 2) and (0, 0.5, 0).
    /// </summary>
    static CSplineObjectCarrier Belt(SceneObject parent, string name, Vector3 from, Vector3 to)
    {
        var o = new SceneObject(name, parent.Transform);
        var spline = o.AddComponent<Spline>();
        spline.ControlPoints.Add(from + new Vector3(0f, 0.5f, 0f));
        spline.ControlPoints.Add(to + new Vector3(0f, 0.5f, 0f));
        // EndPoint takes a transform, so a child object marks the far end, at the same spot as the
        // last control point.
        var end = new SceneObject("End", o.Transform);
        end.Transform.Position = to + new Vector3(0f, 0.5f, 0f);
        var belt = o.AddComponent<CSplineObjectCarrier>();
        belt.mPathSpline = spline;
        belt.EndPoint = end.Transform;
        belt.EndPointMode = CSplineObjectCarrier.EEndPointMode.NoSeparation;
        return belt;
    }

    /// <summary>
    /// Puts goods in without a belt or a carrier. An item goes both on marker 0's placer and into
    /// Machine.Input, because using up a batch has to clear both places.
    /// </summary>
    static void Feed(WorldRig rig, Line line, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var item = rig.SpawnItem(Vector3.Zero);
            var placer = line.Station.Inputs[0].GetObjectPlacer()!;
            // The slot is asked for before the item is added, so the item already lies in place
            // when the placer takes it in.
            item.Transform.Position = placer.GetPlacement(item);
            placer.AddObjectExternal(item);
            line.Machine.Input.Add(item);
        }
    }

    // Steps after the second input arrives until the output exists: WaitInput, PreCreateOutput, CreateOutput.
    [Fact]
    public void With_no_waits_the_output_is_made_in_the_third_step_after_the_second_input()
    {
        Line line = null!;
        using var rig = WorldRig.Create(r => line = AddMachine(r));
        // A few steps bring the new machine to WaitInput, so the step counts below start from a
        // known state.
        rig.Step(3);
        Assert.Equal(EInputOutputMachineState.WaitInput, line.Machine.InputOutputMachineState);
        Feed(rig, line, 1);
        // One input is half a batch, so even five steps, more than a full batch needs, give no
        // output.
        rig.Step(5);
        Assert.Empty(line.Machine.Output);
        Feed(rig, line, 1);
        // Two steps with nothing and then one with an output pin the moment exactly; a single
        // Step(3) would also pass if the output came too soon.
        rig.Step(2);
        Assert.Empty(line.Machine.Output);
        rig.Step();
        Assert.Single(line.Machine.Output);
        Assert.Same(line.Machine.CurrentOutput, line.Machine.Output[0]);
        // Both inputs went back to the pool and off the input marker.
        Assert.Empty(line.Machine.Input);
        Assert.Equal(0, line.Station.Inputs[0].GetObjectPlacer()!.GetObjectCount());
    }

    /// <summary>
    /// With pre = 0.5 the first output is due 0.5 to 0.567 s after feeding and the second 0.5 to
    /// 0.583 s after the first. With post = 0.5 the first comes within 0.067 s and just the gap to
    /// the second grows.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, 0.5f)]
    public void The_pre_and_post_waits_delay_the_output_and_the_next_batch(float pre, float post)
    {
        Line line = null!;
        using var rig = WorldRig.Create(r => line = AddMachine(r, m =>
        {
            m.OutputPreCreateWaitTimeSec = pre;
            m.OutputPostCreateWaitTimeSec = post;
        }));
        rig.Step(3);
        // Four inputs make two batches, which the gap between two outputs needs.
        Feed(rig, line, 4);
        float start = EngineTime.Now;
        rig.StepUntil(() => line.Machine.Output.Count == 1, 2f);
        float first = EngineTime.Now - start;
        rig.StepUntil(() => line.Machine.Output.Count == 2, 2f);
        float second = EngineTime.Now - start;
        Assert.InRange(first, pre, pre + 4f / 60f);
        // The gap holds both waits, as the first batch's post wait is followed by the second
        // batch's pre wait. The extra 5/60 s leaves room for the steps between states.
        Assert.InRange(second - first, pre + post, pre + post + 5f / 60f);
    }

    [Fact]
    public void An_input_carry_signal_set_early_is_kept_until_the_inputs_are_there_and_cleared_when_the_batch_starts()
    {
        Line line = null!;
        using var rig = WorldRig.Create(r => line = AddMachine(r, m => m.WaitExternalSignalForInputCarry = true));
        rig.Step(3);
        Feed(rig, line, 2);
        rig.Step(10);
        Assert.Empty(line.Machine.Output);
        // Now two full batches are present, so a lack of inputs cannot be what stops the second
        // one below.
        Feed(rig, line, 2);
        line.Machine.SetExternalSignalForInputCarryReceived(true);
        rig.Step(4);
        Assert.Single(line.Machine.Output);
        Assert.False(line.Machine.GetExternalSignalForInputCarryReceived());
        // Ten more steps would be enough for the second batch; staying at one output shows that a
        // signal pays for one batch.
        rig.Step(10);
        Assert.Single(line.Machine.Output);
    }

    /// <summary>
    /// This signal is checked later than the carry signal: the batch starts without it and the
    /// machine stops in CreateOutput. One step after the signal the output exists and the flag is
    /// false again.
    /// </summary>
    [Fact]
    public void The_output_create_signal_holds_the_machine_in_its_create_step()
    {
        Line line = null!;
        using var rig = WorldRig.Create(r => line = AddMachine(r, m => m.WaitExternalSignalForOutputCreate = true));
        rig.Step(3);
        Feed(rig, line, 2);
        rig.Step(10);
        Assert.Equal(EInputOutputMachineState.CreateOutput, line.Machine.InputOutputMachineState);
        line.Machine.SetExternalSignalForOutputCreateReceived(true);
        rig.Step();
        Assert.Single(line.Machine.Output);
        Assert.False(line.Machine.GetExternalSignalForOutputCreateReceived());
    }

    [Fact]
    public void Passed_through_inputs_travel_on_as_the_output_and_stay_out_of_the_pool()
    {
        Line line = null!;
        using var rig = WorldRig.Create(r => line = AddMachine(r, m =>
        {
            m.PassTroughtInputToOutput = true;
            // With a value of 1 a single input completes a batch, so one fed item is enough.
            m.OutputPerInput = 1;
        }));
        rig.Step(3);
        Feed(rig, line, 1);
        var input = line.Machine.Input[0];
        rig.Step(4);
        // Input holds item components and Output holds scene objects, so the comparison goes
        // through Owner. The owner still being active is the sign that the item was not pooled.
        Assert.Same(input.Owner, Assert.Single(line.Machine.Output));
        Assert.True(input.Owner.ActiveSelf);
    }

    /// <summary>
    /// The output marker is filled to its limit of one before inputs arrive. The three inputs are
    /// more than a batch, so the full marker is what keeps the machine in Idle.
    /// </summary>
    [Fact]
    public void A_full_output_marker_holds_the_machine_and_stops_both_belts()
    {
        Line line = null!;
        using var rig = WorldRig.Create(r => line = AddMachine(r, belts: true));
        var output = line.Station.Outputs[0];
        output.IsObjectCountLimitEnabled = true;
        output.MaxObjectCount = 1;
        rig.Stock(output, 1);
        var placer = line.Station.Inputs[0].GetObjectPlacer()!;
        for (int i = 0; i < 3; i++) rig.Stock(line.Station.Inputs[0], 1);
        rig.StepSeconds(2f);
        Assert.Equal(EInputOutputMachineState.Idle, line.Machine.InputOutputMachineState);
        Assert.False(line.InBelt!.HasElement());
        Assert.Equal(3, placer.GetObjectCount());
        output.RemoveObjectFromEnd();
        // A product moves from Output to the belt's queue to the marker, so the sum finds it at
        // any of these stages. The marker was just emptied, so a count of 1 must be a new product.
        rig.StepUntil(() => line.Machine.Output.Count + line.OutBelt!.Queue.Count + output.GetObjectPlacer()!.GetObjectCount() >= 1, 5f, "an output made");
        Assert.True(placer.GetObjectCount() < 3);
    }

    // A machine slower than its supply used to swallow everything its belt could bring, heaping it up inside without
    // bound; goods it cannot work off yet now wait on the input marker, where the marker's limit holds them.
    [Fact]
    public void The_input_belt_brings_the_machine_its_next_two_batches_and_leaves_the_rest_on_the_marker()
    {
        Line line = null!;
        using var rig = WorldRig.Create(r => line = AddMachine(r, m => m.WaitExternalSignalForOutputCreate = true, belts: true));
        var host = line.Machine.InputProcessor!;
        var placer = line.Station.Inputs[0].GetObjectPlacer()!;
        // Nine is more than two batches of two: four go in and 9 - 4 = 5 stay on the marker.
        rig.Stock(line.Station.Inputs[0], 9);
        rig.StepSeconds(6f);
        // The machine waits for its create signal, so nothing is used.
        Assert.Equal((4, 4, 5), (line.Machine.Input.Count, host.GetPendingInputCount(), placer.GetObjectCount()));
        Assert.False(line.InBelt!.HasElement());

        // One output uses one batch; the belt brings the next in its place.
        line.Machine.SetExternalSignalForOutputCreateReceived(true);
        // The signal is used up by one output. The machine ends at 4 - 2 + 2 = 4 inputs and the
        // marker at 5 - 2 = 3.
        rig.StepSeconds(6f);
        Assert.Equal(1, line.Machine.Output.Count + line.OutBelt!.Queue.Count + line.Station.Outputs[0].GetObjectPlacer()!.GetObjectCount());
        Assert.Equal((4, 3), (line.Machine.Input.Count, placer.GetObjectCount()));
    }

    [Fact]
    public void A_carrier_feeds_the_machine_through_its_belts_and_takes_the_products_off_the_output_marker()
    {
        Line line = null!;
        WorldRig.Carrier bot = null!;
        using var rig = WorldRig.Create(r =>
        {
            line = AddMachine(r, belts: true);
            bot = r.AddCarrier("Bot", new Vector3(0f, 0f, -4f));
        });
        for (int i = 0; i < 4; i++) Assert.True(bot.Stack.Add(rig.SpawnItem(bot.Root.Transform.Position)));
        rig.StepSeconds(0.3f);
        rig.WalkTo(bot, line.Station.Inputs[0].Transform.Position);
        rig.StepUntil(() => bot.Stack.GetIsStackEmpty(), 3f, "the bot unloaded");
        var output = line.Station.Outputs[0];
        // An item can be on the placer before it has landed, so only those ready for stacking are
        // counted.
        rig.StepUntil(() => output.GetObjectPlacer()!.GetPlacedObjects().Count(o => o.IsObjectReadyForStacking) == 2, 10f, "two products on the output marker");
        // Four inputs made two products; the used inputs went back to the pool (and may come out again as products).
        Assert.Empty(line.Machine.Input);
        Assert.Equal(0, line.Station.Inputs[0].GetObjectPlacer()!.GetObjectCount());
        rig.WalkTo(bot, output.Transform.Position);
        rig.StepUntil(() => bot.Stack.GetObjectCount() == 2, 3f, "the products taken");
        Assert.Equal(0, output.GetObjectPlacer()!.GetObjectCount());
    }

    // Items dropped on a second input marker used to be counted as arrived on input marker 0, whose belt then fetched
    // items still in the air; and the belt took the last placed item even while it was flying.
    [Fact]
    public void Arrivals_count_on_the_marker_landed_on_and_the_belt_takes_only_landed_items()
    {
        Line line = null!;
        WorldRig.Carrier bot = null!;
        using var rig = WorldRig.Create(r =>
        {
            line = AddMachine(r, belts: true, inputs: 2);
            bot = r.AddCarrier("Bot", new Vector3(2.5f, 0f, -4f));
        });
        Assert.True(bot.Stack.Add(rig.SpawnItem(bot.Root.Transform.Position)));
        rig.StepSeconds(0.3f);
        rig.WalkTo(bot, line.Station.Inputs[1].Transform.Position);
        rig.StepUntil(() => bot.Stack.GetIsStackEmpty(), 2f);
        rig.StepSeconds(1f);
        Assert.Equal(1, line.Station.Inputs[1].GetObjectPlacer()!.GetReachedObjectCount());
        Assert.Equal(0, line.Station.Inputs[0].GetObjectPlacer()!.GetReachedObjectCount());

        var host = line.Machine.InputProcessor!;
        var placer = line.Station.Inputs[0].GetObjectPlacer()!;
        // With the belt paused, the direct calls below are what takes items from the host.
        line.InBelt!.PauseMotion();
        var landed = rig.SpawnItem(Vector3.Zero);
        placer.AddObjectExternal(landed);
        var flying = rig.SpawnItem(Vector3.Zero);
        // Marked as unstacking, this item counts as still in the air, and no step follows in which
        // it could land. It is also the last one placed, so a plain last-in pick would choose it
        // first.
        flying.SetIsUnstacking();
        placer.AddObject(flying);
        Assert.Same(landed.Owner, host.GetObjectFromHostToCarrier(line.InBelt));
        Assert.Null(host.GetObjectFromHostToCarrier(line.InBelt));
    }
}
