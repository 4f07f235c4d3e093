/*
 * Tests the factory machines by building just the parts each one needs and stepping the host
 * through their timed work. Helpers assemble a dough machine with its pipe and stream, and a rope
 * extruder with its three paths. The pour and extruder tests measure engine time or record
 * callbacks, with tolerances of a few frames at 60 per second. The candy and mocha tests need no
 * stepping: they make outputs directly and compare the analytics events and the count.
 */
using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Items;
using Idleworks.Factory.Machines;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;

namespace Idleworks.Tests.Factory;

/// <summary>The dough machine's pour under the pipe, the rope extruder's cycle and the candy machine's output counting.</summary>
public class MachineTests
{
    /// <summary>
    /// The shape names are only S0, S1 and so on; what matters is how many there are. The pipe gets
    /// three and the stream four.
    /// </summary>
    static void BlendShapes(SceneObject o, int count)
    {
        var weights = o.AddComponent<BlendShapeWeights>();
        for (int i = 0; i < count; i++) weights.ShapeNames.Add("S" + i);
        o.AddComponent<CBlendShapeController>().SkinnedMesh = weights;
    }

    /// <summary>
    /// The bucket stands apart from the machine and is not attached to it here, so a test decides
    /// itself whether and when it becomes the object to fill.
    /// </summary>
    static (CDoughMachine, CDoughBase) DoughMachine(FactoryRig rig)
    {
        CDoughMachine machine = null!;
        CDoughBase bucket = null!;
        rig.Build("Bucket", o =>
        {
            bucket = o.AddComponent<CChocolateDough>();
            bucket.StackableObjectType = EStackableObjectType.ChocolateDough;
            bucket.Inside = new SceneObject("Inside", o.Transform);
        });
        rig.Build("Dough Machine", o =>
        {
            var pipe = new SceneObject("Pipe", o.Transform);
            BlendShapes(pipe, 3);
            pipe.AddComponent<CBlendShapeDelayedAnimator>();
            var stream = new SceneObject("Stream", o.Transform);
            BlendShapes(stream, 4);
            stream.AddComponent<CPouringController>();
            machine = o.AddComponent<CDoughMachine>();
            // This wait is the base for the pour timing: three quarters of 2 seconds is 1.5 and
            // one quarter is 0.5.
            machine.OutputPostCreateWaitTimeSec = 2f;
            machine.WaitExternalSignalForOutputCreate = true;
        });
        return (machine, bucket);
    }

    /// <summary>
    /// Speed divides both phases: at 2 the pour takes 1.5 / 2 = 0.75 seconds and the fill 0.5 / 2 =
    /// 0.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.5f, 0.5f)]
    [InlineData(2f, 0.75f, 0.25f)]
    public void The_pour_takes_three_quarters_of_the_wait_and_the_fill_a_quarter_divided_by_the_speed(float speed, float pour, float fill)
    {
        using var rig = new FactoryRig();
        var (machine, bucket) = DoughMachine(rig);
        // The machine's first step allows its first bucket; the pour is timed after that.
        rig.Host.StepFrames(5);
        machine.PourTimeScale = speed;
        // These fields put the machine by hand in the state of a bucket waiting under the pipe.
        // The output signal is lowered so that its rise can mark the end of the fill.
        machine.DistanceTriggerReceived = true;
        machine.CurrentFillObject = bucket;
        machine.ExternalSignalForOutputCreateReceived = false;

        machine.OnPipeEffectComplete(1);
        Assert.False(machine.ExternalSignalForOutputCreateReceived);
        // Index 2 is the last of the pipe's three shapes and starts the pour, so the clock is read
        // right after it.
        machine.OnPipeEffectComplete(2);
        float start = EngineTime.Now;
        // The filling becoming visible marks the end of the pour and the start of the fill, which
        // is how one run yields both durations.
        rig.Host.StepUntil(() => bucket.Inside!.ActiveSelf, 5f);
        float poured = EngineTime.Now - start;
        rig.Host.StepUntil(() => machine.ExternalSignalForOutputCreateReceived, 5f);
        float filled = EngineTime.Now - start - poured;

        // Both changes are seen only at frame ends, so the pour may be up to four frames late and
        // the fill one frame short or two long.
        Assert.InRange(poured, pour, pour + 4f / 60f);
        Assert.InRange(filled, fill - 1f / 60f, fill + 2f / 60f);
        // The trigger must be used up by the pour, or the same signal could serve for another one.
        Assert.False(machine.DistanceTriggerReceived);
        Assert.Equal(new Vector3(1f, 1f, 1f), bucket.Inside!.Transform.LocalScale);
    }

    /// <summary>
    /// Stands in for a bucket and keeps just the last fill percentage and whether the inside is
    /// shown. It has no fill effect, so the pouring code must accept null there.
    /// </summary>
    sealed class Cup : IDoughFillable
    {
        public float Filled;
        public bool Inside;
        public void Fill(float fill_percent) => Filled = fill_percent;
        public void ShowInside(bool val) => Inside = val;
        public ParticleSystem? GetFillEffect() => null;
        public void SetFillEffectPosition(Vector3 pos) { }
        public Vector3 GetBucketSize() => Vector3.One;
    }

    // The stream runs each pour on the last one's routine once that ended; a pour over a running one must get its own,
    // or the two would share one pour and one bucket would never fill.
    [Fact]
    public void Pours_in_a_row_and_a_pour_over_a_running_one_each_fill_their_own_bucket_and_report_once()
    {
        using var rig = new FactoryRig();
        CPouringController pourer = null!;
        rig.Build("Stream", o =>
        {
            BlendShapes(o, 4);
            pourer = o.AddComponent<CPouringController>();
        });
        var done = new List<string>();
        var cups = new[] { new Cup(), new Cup(), new Cup() };
        // A pour lasts 0.5 + 0.25 = 0.75 seconds, so the first is over after the one-second step.
        // The third starts 0.25 seconds into the second, while that one is still pouring.
        pourer.Pour(0.5f, 0.25f, 5f, cups[0], _ => done.Add("first"));
        rig.Host.StepSeconds(1f);
        pourer.Pour(0.5f, 0.25f, 5f, cups[1], _ => done.Add("second"));
        rig.Host.StepSeconds(0.25f);
        pourer.Pour(0.5f, 0.25f, 5f, cups[2], _ => done.Add("over the second"));
        rig.Host.StepSeconds(1.5f);

        // The second has a quarter second's lead, so it must finish before the third. The exact
        // list also rules out a callback that is missing or made twice.
        Assert.Equal(new[] { "first", "second", "over the second" }, done);
        Assert.All(cups, c => Assert.True(c.Inside && c.Filled >= 100f, "a cup was left unfilled"));
    }

    [Fact]
    public void The_last_pulse_without_a_bucket_under_the_pipe_pours_nothing()
    {
        using var rig = new FactoryRig();
        var (machine, bucket) = DoughMachine(rig);
        machine.CurrentFillObject = bucket;
        // The bucket is assigned but DistanceTriggerReceived is not set, and that must be enough
        // to stop the pour. Three seconds is longer than the whole two-second wait.
        machine.OnPipeEffectComplete(2);
        rig.Host.StepSeconds(3f);
        Assert.False(bucket.Inside!.ActiveSelf);
    }

    /// <summary>
    /// The rope runs 1.2 metres straight at 1 metre per second, and the cut starts at 0.9, which
    /// leaves 0.3 metres for the piece. Without cut_mesh the cut path has no mesh, so no piece can
    /// appear.
    /// </summary>
    static CSplineMeshExtruder Extruder(FactoryRig rig, bool cut_mesh)
    {
        CSplineMeshExtruder extruder = null!;
        rig.Build("Extruder", o =>
        {
            Spline Path(string name)
            {
                var p = new SceneObject(name, o.Transform);
                return p.AddComponent<Spline>();
            }
            var full = Path("Full");
            full.AddPoint(Vector3.Zero);
            full.AddPoint(new Vector3(0f, 0f, 1.2f));
            var current = Path("Current");
            var cut = Path("Cut");
            extruder = o.AddComponent<CSplineMeshExtruder>();
            extruder.UpdateStartMode = EUpdateStartMode.Immediate;
            extruder.FullPath = full;
            extruder.CurrentPath = current;
            extruder.CutPath = cut;
            extruder.CutStartDistanceMeter = 0.9f;
            extruder.GenerationSpeedMetersPerSec = 1f;
            if (cut_mesh)
            {
                var mesh = cut.Owner.AddComponent<SplineMesh>();
                mesh.Path = cut;
                extruder.mCutGenerator = mesh;
            }
        });
        return extruder;
    }

    [Fact]
    public void The_rope_grows_to_the_end_is_cut_and_hands_over_its_piece()
    {
        using var rig = new FactoryRig();
        var extruder = Extruder(rig, cut_mesh: true);
        var states = new List<ESplineMeshExtruderState>();
        float cuttableAt = -1f;
        SceneObject? piece = null;
        // The cut is started from inside the callback, so the extruder must allow StartCut while
        // it is still reporting that the mesh is cuttable.
        extruder.OnMeshCuttable = e => { cuttableAt = EngineTime.Now; e.StartCut(); };
        extruder.OnMeshCut = o => piece = o;
        rig.Host.StepFrames(3);
        float start = EngineTime.Now;
        extruder.StartExtrude();
        // The limit of 150 frames, 2.5 seconds, ends the loop if no piece arrives.
        for (int i = 0; i < 150 && piece == null; i++)
        {
            rig.Host.Step();
            // States are sampled once per frame and noted on change, so each expected state has to
            // last until the end of a frame to be seen.
            if (states.Count == 0 || states[^1] != extruder.SplineMeshExtruderState) states.Add(extruder.SplineMeshExtruderState);
        }
        Assert.Equal(new[] { ESplineMeshExtruderState.Extruding, ESplineMeshExtruderState.Extuded, ESplineMeshExtruderState.CutStart,
            ESplineMeshExtruderState.CutEnd, ESplineMeshExtruderState.GetCutItem, ESplineMeshExtruderState.Idle }, states);
        Assert.InRange(cuttableAt - start, 1.2f - 1f / 60f, 1.2f + 3f / 60f);
        Assert.Same(extruder.mCutGenerator!.Owner, piece);
        // After the hand-over the rope is back at the cut distance, 0.9 metres, and not at zero.
        Assert.Equal(0.9f, extruder.CurrentDistance, 3);
    }

    [Fact]
    public void A_cut_whose_piece_does_not_appear_is_made_again()
    {
        using var rig = new FactoryRig();
        var extruder = Extruder(rig, cut_mesh: false);
        int cutStarts = 0;
        extruder.OnMeshCuttable = e => e.StartCut();
        extruder.OnMeshCutStart = _ => cutStarts++;
        bool cut = false;
        extruder.OnMeshCut = _ => cut = true;
        rig.Host.StepFrames(3);
        extruder.StartExtrude();
        // Growth takes 1.2 of the 2.2 seconds, so about one second is left for repeated cuts. The
        // count is a range because the exact number depends on frame timing.
        rig.Host.StepSeconds(2.2f);
        Assert.False(cut);
        Assert.InRange(cutStarts, 3, 5);
    }

    /// <summary>
    /// The count before the call decides: 1 and 11 are reported, 0 and 10 are not. The event value
    /// is 1 in both reported rows, not the running count.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void Every_tenth_candy_from_the_first_is_reported_by_the_machine_kind(int counted, bool reported)
    {
        using var rig = new FactoryRig();
        rig.Add<CEntityContainer>("Entities");
        CCandyMachine machine = null!;
        rig.Build("Candy Machine", o =>
        {
            o.AddComponent<CProductSpecificEntity>().EntityType = EEntityType.ChocolateMachine;
            machine = o.AddComponent<CCandyMachine>();
            machine.ProducedDataId = EProductSpecificDataId.ChocolateProductionCount;
        });
        var entry = rig.Registry.GetDataRegistryEntry((int)EProductSpecificDataId.ChocolateProductionCount)!;
        entry.Count = counted;
        machine.DataReg = entry;
        machine.OnOutputAdded(new SceneObject("Chocolate"));
        Assert.Equal(reported ? new[] { "outputofChocolateMachine:output=1" } : Array.Empty<string>(),
            rig.Analytics.DesignEvents.Where(e => e.StartsWith("outputof")));
        // The count goes up by one whether or not the output was reported.
        Assert.Equal(counted + 1, entry.Count);
    }
}

/// <summary>The mocha machine's saved cup count and its analytics report.</summary>
public class MochaMachineTests
{
    /// <summary>
    /// Two cups are made per row and the count after each decides: from 9 they are cups 10 and 11,
    /// and 11 is reported. Unlike the candy machine, the event carries the count itself.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1 })]
    [InlineData(9, new[] { 11 })]
    [InlineData(20, new[] { 21 })]
    public void The_first_cup_and_every_tenth_after_it_is_reported_and_the_count_survives_a_restart(int saved, int[] reported)
    {
        using var rig = new FactoryRig();
        var key = new CKeys { PublicKey = "Mocha", PrivateKey = "Cups" };
        // For 0 nothing is written, so that row covers a store with no saved count. The save comes
        // before the machine is built, as it would after a restart.
        if (saved > 0) key.Save(CMochaMixtureMachines.CountParam, saved);
        CMochaMixtureMachines machine = null!;
        rig.Build("Mocha", o =>
        {
            machine = o.AddComponent<CMochaMixtureMachines>();
            machine.MochaProductionCountKey = key;
        });
        machine.CreateOutput();
        machine.CreateOutput();
        Assert.Equal(reported.Select(n => "pubMochaprivCups:cnt=" + n), rig.Analytics.DesignEvents);
        // The stored key is the event's key with "cnt" appended, and both cups must already be
        // saved, reported or not.
        Assert.Equal(saved + 2, rig.Store.GetInt("pubMochaprivCupscnt", 0));
    }
}
