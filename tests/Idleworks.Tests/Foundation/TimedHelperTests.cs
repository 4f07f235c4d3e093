/*
 * Checks small helpers that depend on game time or a random draw, along with a curve search and a
 * state machine. Tests that need time create a rig and step its host, and the helpers take their
 * time from it without being passed a delta. Draws are fixed by putting a ScriptedRandom in
 * Rng.Source before the table is asked for a key. Errors that a helper reports without throwing
 * are counted in rig.Logs.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.Foundation;

public class TimedHelperTests
{
    /// <summary>
    /// The fraction is elapsed time over the 2 s duration: 3 s gives 1.5, which the clamp cuts to
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 0.5f)]
    [InlineData(true, 3f, 1f)]
    [InlineData(false, 3f, 1.5f)]
    public void A_time_fraction_runs_over_its_duration(bool clamp, float after, float expected)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.5f;
        var tf = new CTimeTf(2f, clamp);
        Assert.Equal(0f, tf.GetTf());

        rig.Host.StepFrames((int)(after / 0.5f));

        Assert.Equal(expected, tf.GetTf());
    }

    [Fact]
    public void A_clamp_holds_a_level_for_its_period_and_keeps_it_on_an_unknown_value()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var clamp = new CClamp();
        // The arguments are the key, the lower and upper bound of the value, and the seconds the
        // level is held.
        clamp.AddLevel(1, 0f, 10f, 5f);
        clamp.AddLevel(2, 10f, 20f, 5f);

        clamp.Update(5f);
        rig.Host.StepSeconds(1f);
        // Only 1 s of the 5 s hold has passed, so level 1 stays although 15 belongs to level 2.
        clamp.Update(15f);
        Assert.Equal(1, clamp.GetNormalizedValue());

        rig.Host.StepSeconds(5f);
        clamp.Update(15f);
        Assert.Equal(2, clamp.GetNormalizedValue());

        rig.Host.StepSeconds(6f);
        // The hold is over, but 25 lies in no level: the key stays at 2, the raw value is still
        // recorded and one error is logged.
        clamp.Update(25f);
        Assert.Equal(2, clamp.GetNormalizedValue());
        Assert.Equal(25f, clamp.GetastValue());
        Assert.Equal(1, rig.Logs.Count("Clamp Entry Not Found"));
    }

    [Theory]
    [InlineData(0.25f, 1)]    // a draw on the shared bound goes to the earlier key
    [InlineData(0.2f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(1f, 2)]
    public void The_probability_table_picks_by_band(float draw, int expected)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        Rng.Source = new ScriptedRandom(draw);
        var table = new CProbabilityCalculator();
        // The weights form bands in percent: key 1 covers up to 25 and key 2 the rest up to 100. A
        // draw of 0.25 lands on 25 and so picks key 1.
        table.Init([new(1, 25f), new(2, 75f)]);

        Assert.Equal(expected, table.GetRandomKey());
    }

    [Fact]
    public void The_probability_table_misses_past_its_bands_and_reports_an_overflow()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        Rng.Source = new ScriptedRandom(0.5f);
        var partial = new CProbabilityCalculator();
        partial.Init([new(1, 30f)]);
        // The draw stands for 50, past the only band, which ends at 30, so no key is found and -1
        // comes back.
        Assert.Equal(-1, partial.GetRandomKey());

        var over = new CProbabilityCalculator();
        over.Init([new(1, 80f), new(2, 30f), new(3, 10f)]);
        // The running sum is 80, 110, then 120, so the second and the third entry each report an
        // overflow.
        Assert.Equal(2, rig.Logs.Count("PropSpaceEndPercent Overflow Error"));
        // Key 1 is already in this table, and adding it by a second Init throws.
        Assert.Throws<ArgumentException>(() => over.Init([new(1, 5f)]));
    }

    [Fact]
    public void A_vector_rotator_turns_at_its_rate_and_snaps_inside_the_cone()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.01f;
        var rotator = new CVectorRotator();
        rotator.Start(Vector3.UnitZ, Vector3.UnitX, 90f);

        int frames = 0;
        Vector3 v;
        do
        {
            rig.Host.Step();
            v = rotator.Update();
            frames++;
        } while (v != Vector3.UnitX && frames < 500);

        // A full quarter turn at 90 degrees per second would take 1 s. Ending between 0.85 and 0.9
        // s means the snap came with about 9 to 13.5 degrees left.
        Assert.InRange(frames * 0.01f, 0.85f, 0.9f);
        // The snap changes only what Update returns; CurrentVector stays short of the target, and
        // later calls keep returning the target.
        Assert.NotEqual(Vector3.UnitX, rotator.CurrentVector);
        Assert.Equal(Vector3.UnitX, rotator.Update());
    }

    [Fact]
    public void FindTf_finds_the_time_of_a_value_on_a_curve()
    {
        var line = KeyframeCurve.Line(0f, 0f, 1f, 1f);
        // 0.55 is no multiple of 0.1, so the result must be refined between steps. A value the
        // curve never reaches, or a zero third argument, gives -1.
        Assert.Equal(0.55f, CAnimationCurveHelper.FindTf(line, 0.55f, 0.1f, 0f), 4);
        Assert.Equal(-1f, CAnimationCurveHelper.FindTf(line, 2f, 0.1f, 0f));
        Assert.Equal(-1f, CAnimationCurveHelper.FindTf(line, 0.5f, 0f, 0f));
    }

    [Fact]
    public void A_blinker_pulses_for_its_duration_then_restores_the_scale()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.125f;
        var blinker = rig.AddConfigured<CBlinker>("Arrow", b => b.Transform.LocalScale = new Vector3(2f));
        // This frame brings game time to 0.125 s, so the first blinking frame falls on 0.25 s, the
        // peak of the sine.
        rig.Host.Step();
        blinker.StartBlink(0.5f, 1f, 0.5f);

        rig.Host.Step(); // game time 0.25: sin(π/2) = 1, full scale
        Assert.Equal(new Vector3(1f), blinker.Transform.LocalScale);
        rig.Host.StepFrames(4);

        Assert.False(blinker.GetIsActive());
        Assert.Equal(new Vector3(2f), blinker.Transform.LocalScale);
    }

    /// <summary>
    /// Both states write to one shared list, so the order of calls across states can be compared as
    /// a whole.
    /// </summary>
    sealed class Recording(string name, CFSMContenxtBase ctx, List<string> log) : CFSMStateBase(name, ctx)
    {
        public override void OnEnter() => log.Add("enter " + Name);
        public override void OnExit() => log.Add("exit " + Name);
        public override void OnUpdate() => log.Add("update " + Name);
    }

    [Fact]
    public void A_state_machine_enters_a_requested_state_once_and_updates_it()
    {
        var log = new List<string>();
        var ctx = new CFSMContenxtBase();
        var a = new Recording("a", ctx, log);
        var b = new Recording("b", ctx, log);

        // With no state set yet, Update must do nothing; the expected log therefore starts with
        // the entry into a.
        ctx.Update();
        ctx.SetState(a);
        ctx.Update();
        ctx.Update();
        ctx.SetForcedState(b);
        ctx.Update();

        Assert.Equal(["enter a", "update a", "update a", "exit a", "enter b", "update b"], log);
        Assert.Equal(-1, ctx.GetSubstateNumber());
    }
}
