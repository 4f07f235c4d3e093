/*
 * Checks the ramps that move a value towards a target as host time passes, and the table lookup
 * that turns a percentage into an entry. The ramps do not run by themselves: a test steps the host
 * and then calls Update, which covers the time since the ramp's last time reference. How much time
 * lies between two updates therefore decides the size of a step, and the expected values follow
 * from rate times time.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.Foundation;

public class RampTests
{
    /// <summary>
    /// Each update covers two frames of 0.5 s, so a rate of 4 moves the value by 4: 0, 4, 8, then
    /// 10 instead of 12. In the third row the gap is so small that the ramp counts as arrived and
    /// stays on its start value.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 4f, new[] { 4f, 8f, 10f, 10f })]
    [InlineData(10f, 0f, 4f, new[] { 6f, 2f, 0f, 0f })]
    [InlineData(5f, 5.000005f, 4f, new[] { 5f, 5f, 5f, 5f })]
    public void A_generic_ramp_moves_at_its_rate_and_never_passes_the_target(float from, float to, float rate, float[] expected)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.5f;
        var ramp = new CRampGeneric();
        ramp.SetRampRate(rate);
        ramp.SetTargetVal(to);
        ramp.Start(from);
        var seen = new List<float>();

        for (int i = 0; i < expected.Length; i++)
        {
            rig.Host.StepFrames(2);
            seen.Add(ramp.Update());
        }

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_disabled_ramp_holds_and_then_covers_the_disabled_time_in_one_step()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var ramp = new CRampGeneric();
        ramp.SetRampRate(1f);
        ramp.SetTargetVal(10f);
        ramp.Start(0f);
        // Disabling holds the value but does not move the time reference, so the first update
        // after enabling covers 3 s at rate 1.
        ramp.SetEnabled(false);

        rig.Host.StepSeconds(3f);
        Assert.Equal(0f, ramp.Update());
        ramp.SetEnabled(true);

        Assert.Equal(3f, ramp.Update(), 3);
    }

    [Fact]
    public void An_accel_decel_ramp_uses_the_rate_of_its_direction_each_step()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var ramp = new CRampAccelDecel();
        ramp.SetRampRateAccel(1f);
        ramp.SetRampRateDecel(4f);
        ramp.Start(10f);
        // The target is below the current 10, so the decel rate of 4 is chosen and one second
        // leads to 6.
        ramp.SetTargetVal(0f);
        Assert.Equal(4f, ramp.RampRate);

        rig.Host.StepSeconds(1f);
        Assert.Equal(6f, ramp.Update(), 3);
        // Now the target is above 6, so the accel rate of 1 applies and the next second gives 7.
        ramp.SetTargetVal(20f);
        rig.Host.StepSeconds(1f);
        Assert.Equal(7f, ramp.Update(), 3);
        Assert.Equal(1f, ramp.RampRate);
    }

    [Fact]
    public void A_two_phase_ramp_goes_to_the_commanded_value_then_to_the_target_and_stops()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.25f;
        var ramp = new CRamp();
        Assert.Equal(0f, ramp.Update());
        // Goes to 4 first and then to 0, at a rate of 10; with frames of 0.25 s a step is 2.5.
        ramp.Set(4f, 0f, 10f);
        var seen = new List<float>();

        for (int i = 0; i < 8; i++)
        {
            rig.Host.Step();
            seen.Add(ramp.Update());
        }

        // Up by 2.5 a step past 4 (the end test looks at the value before the step), put back on 4, then down past 0,
        // put on 0 and switched off.
        Assert.Equal([2.5f, 5f, 4f, 1.5f, -1f, 0f, 0f, 0f], seen);
        Assert.False(ramp.En);
        rig.Host.Step();
        Assert.Equal(0f, ramp.Update());
    }

    [Fact]
    public void A_classic_ramp_steps_by_game_time_and_keeps_its_first_time_reference()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.5f;
        var ramp = new CRampClassic();
        // Runs from 0 to 2 at a rate of 2, so a frame of 0.5 s adds 1.
        ramp.Set(0f, 2f, 2f);
        rig.Host.Step();
        Assert.Equal(1f, ramp.Update());
        rig.Host.Step();
        Assert.Equal(2f, ramp.Update());
        rig.Host.Step();
        Assert.Equal(2f, ramp.Update()); // reached: switched off on the target

        rig.Host.StepFrames(2); // a new Set keeps the reference of the last update: the next step covers that whole second
        ramp.Set(0f, 10f, 3f);
        Assert.Equal(3f, ramp.Update());
    }

    /// <summary>
    /// Three entries make two spans, 10 to 20 below 50 percent and 20 to 30 from 50 up. The policy
    /// picks the lower or upper end of the span. 100 stays in the last span and -5 in the first.
    /// </summary>
    [Theory]
    [InlineData(50f, EParamSelectionPolicy.MinSpanVal, 20)]
    [InlineData(50f, EParamSelectionPolicy.MaxSpanVal, 30)]
    [InlineData(49.9f, EParamSelectionPolicy.MinSpanVal, 10)]
    [InlineData(49.9f, EParamSelectionPolicy.MaxSpanVal, 20)]
    [InlineData(100f, EParamSelectionPolicy.MaxSpanVal, 30)]
    [InlineData(-5f, EParamSelectionPolicy.MinSpanVal, 10)]
    public void A_percentage_picks_a_span_of_the_table(float percent, EParamSelectionPolicy policy, int expected) =>
        Assert.Equal(expected, CProceduralParam.GetInt(percent, [10, 20, 30], policy));

    [Fact]
    public void A_random_pick_in_a_span_stays_below_its_upper_entry()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        for (int i = 0; i < 200; i++)
            Assert.InRange(CProceduralParam.GetInt(0f, [10, 20, 30], EParamSelectionPolicy.RandomInSpan), 10, 19);
        // A one-entry table has no span, so its entry is returned whatever the percentage.
        Assert.Equal(7, CProceduralParam.GetInt(99f, [7], EParamSelectionPolicy.MaxSpanVal));
    }
}
