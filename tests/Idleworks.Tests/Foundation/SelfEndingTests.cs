/*
 * Checks components that act for a set time and then end themselves or their object: the life
 * controller, the two transformers and the text value changer. Each test builds a rig, configures
 * a component and steps the host by hand, so elapsed time is frames multiplied by FrameDelta. The
 * lengths set here, 0.125 and 0.25, are exact in binary, so their sums carry no rounding error. In
 * the transformer and jump tests the first frame reads elapsed zero, so three frames of 0.125 s
 * mean 0.25 s of motion. The end is observed through IsDestroyed, ActiveSelf or the
 * LifeTimeNotifier callback.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.Foundation;

public class SelfEndingTests
{
    [Fact]
    public void A_life_controller_scales_then_removes_only_itself()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.125f;
        var life = rig.AddConfigured<CLifeController>("Text", c =>
        {
            // With this flag off the controller removes only itself as a component; the owner must
            // stay alive and active, as the last asserts check.
            c.DestroyObjectWhenFinished = false;
            c.LifeTimeSec = 1f;
            c.ScaleTimeSec = 0.5f;
            c.StartScale = new Vector3(3f);
            c.EndScale = Vector3.One;
        });
        // The owner is held in a local because the controller is already destroyed when the object
        // is checked at the end.
        var obj = life.Owner;
        int notified = 0;
        life.LifeTimeNotifier = o => { Assert.Same(obj, o); notified++; };

        rig.Host.StepFrames(2); // 0.25 s
        // Half of the 0.5 s scale time has passed, so the scale is midway between 3 and 1.
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
        rig.Host.StepFrames(4); // 0.75 s
        // Scaling is over but the life time is not, so the scale has to rest at EndScale while the
        // controller lives on.
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.False(life.IsDestroyed);

        rig.Host.StepFrames(2); // 1.0 s
        Assert.True(life.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        Assert.True(obj.ActiveSelf);
        Assert.Equal(1, notified);
    }

    /// <summary>
    /// The life time is left at its default, and a single frame is enough to end the object. The
    /// cases choose which way it goes.
    /// </summary>
    [Theory]
    [InlineData(true, false)]  // through the pool, for destruction
    [InlineData(true, true)]   // through the pool, back into it
    [InlineData(false, false)] // plain destruction
    public void A_life_controller_of_zero_ends_its_object_on_the_first_frame(bool usePool, bool repool)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        var template = rig.Host.Runtime.Templates.Create("emoji");
        template.AddComponent<CLifeController>();
        var pool = rig.AddConfigured<CObjectPoolingSystem>("Pool", p => p.SourceObjectInfo =
            [new CSourceObjectInfo { SourceObject = template, PoolCount = 1, Repool = false }]);
        // The clone is taken inactive so that both flags are set before SetActive starts the
        // controller.
        var obj = CEngineUtil.CloneFromPool(template, false)!;
        var life = obj.GetComponent<CLifeController>()!;
        life.UseObjectPoolingSystem = usePool;
        life.RepoolObjectWhenDestroyed = repool;
        obj.SetActive(true);

        rig.Host.Step();

        // This holds for either ending, put away or destroyed; the next two asserts tell them
        // apart. Taking the clone emptied the pool of one, so the count returns to 1 only when the
        // object was repooled.
        Assert.False(obj.ActiveSelf && !obj.IsDestroyed);
        Assert.Equal(!repool, obj.IsDestroyed);
        Assert.Equal(repool ? 1 : 0, pool.GetPooledCount(template));
    }

    [Fact]
    public void A_transformer_with_an_offset_curves_in_from_the_side_and_shrinks()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.25f;
        var fly = rig.AddConfigured<CObjectTransformer>("Icon", t =>
        {
            t.StartPoint = new Vector3(0, 0, 0);
            t.EndPoint = new Vector3(100, 500, 0);
            t.TravelTimeSec = 1f;
            t.Offset = 1f;
            t.UseObjectPoolingSystem = false;
        });
        var obj = fly.Owner;

        rig.Host.Step(); // the timer starts before this frame: elapsed 0
        // An Offset of 1 becomes a sideways shift of 1620 on x alone, which is what bends the
        // path.
        Assert.Equal(new Vector3(1620f, 0, 0), fly.EndOffset);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        rig.Host.StepFrames(2); // elapsed 0.5
        // Half way, half of the offset is still taken from the target x before the fraction is
        // applied: (100 - 810) * 0.5 = -355, left of both end points. The y value has no offset
        // and is plainly half of 500.
        Assert.Equal(new Vector3((100 - 1620 * 0.5f) * 0.5f, 250, 0), obj.Transform.Position);
        Assert.Equal(new Vector3(0.75f), obj.Transform.LocalScale);

        rig.Host.StepFrames(2); // elapsed 1.0: lands and ends
        Assert.True(obj.IsDestroyed);
    }

    /// <summary>
    /// Follows the three phases in order: a jump of 0.5 s, a hold of 0.25 s at the jump point, then
    /// a flight of 0.5 s to EndPoint.
    /// </summary>
    [Fact]
    public void A_jump_rises_holds_for_the_mid_delay_then_flies_to_the_end()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.125f;
        // The scripted draw has to be in place before the component picks its jump; with 0.5 the
        // height comes out as 175, which the arc check relies on.
        Rng.Source = new ScriptedRandom(0.5f);
        Vector3? endedAt = null;
        var jump = rig.AddConfigured<CObjectJumpTransformer>("Icon", t =>
        {
            t.StartPoint = new Vector3(500, 500, 0);
            t.EndPoint = new Vector3(1000, 1800, 0);
            t.TravelTimeSec = 0.5f;
            t.MidDelay = 0.25f;
            t.UseObjectPoolingSystem = false;
        });
        var obj = jump.Owner;
        // The position is copied inside the callback because the object is destroyed by the time
        // the test compares it.
        jump.LifeTimeNotifier = o => endedAt = o.Transform.Position;
        // StartPoint is overwritten with JumpPoint when the flight begins, so the first value is
        // saved for the arc check.
        var start = jump.StartPoint;

        rig.Host.StepFrames(3); // jump time 0.25: the top of the half-sine arc
        Assert.Equal(175f, jump.JumpHeight.Y);
        var top = obj.Transform.Position;
        // The arc is added on top of a straight move towards JumpPoint: at half time that is the
        // full 175 plus half of the height difference between the two points.
        Assert.Equal(start.Y + 175f + (jump.JumpPoint.Y - start.Y) * 0.5f, top.Y, 3);

        rig.Host.StepFrames(3); // 0.625: past the jump, holding still
        var held = obj.Transform.Position;
        Assert.False(jump.JumpFinished);
        rig.Host.Step(); // 0.75 = jump + mid delay: the flight begins from the jump point
        Assert.True(jump.JumpFinished);
        Assert.Equal(jump.JumpPoint, jump.StartPoint);
        Assert.Equal(held, obj.Transform.Position);

        // Three frames make 0.375 s of the 0.5 s flight, so nothing may be reported yet; the
        // fourth completes it.
        rig.Host.StepFrames(3);
        Assert.Null(endedAt);
        rig.Host.Step(); // 0.5 s of flight
        Assert.Equal(jump.EndPoint, endedAt);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void A_straight_jump_reaches_the_end_exactly_when_it_ends()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.125f;
        Vector3? endedAt = null;
        var jump = rig.AddConfigured<CObjectJumpTransformer>("Icon", t =>
        {
            // An offset of -1 selects a flight without a jump or a hold, so the travel time alone
            // decides when it ends.
            t.JumpOffset = -1f;
            t.StartPoint = new Vector3(0, 0, 0);
            t.EndPoint = new Vector3(80, 40, 0);
            t.TravelTimeSec = 0.5f;
            t.UseObjectPoolingSystem = false;
        });
        jump.LifeTimeNotifier = o => endedAt = o.Transform.Position;

        // Elapsed time is 0.25 s of 0.5 s here, which puts the icon at exactly half of (80, 40,
        // 0).
        rig.Host.StepFrames(3);
        Assert.Equal(new Vector3(40, 20, 0), jump.Owner.Transform.Position);
        Assert.Null(endedAt);
        rig.Host.StepFrames(2);
        Assert.Equal(new Vector3(80, 40, 0), endedAt);
    }

    [Fact]
    public void A_text_value_changer_destroys_its_object_after_its_lifetime()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.25f;
        var text = rig.AddConfigured<CTextValueChanger>("Text", t => t.LifeTimeSec = 0.5f);

        // Two frames of 0.25 s do not yet end a life time of 0.5 s; the third does.
        rig.Host.StepFrames(2);
        Assert.False(text.Owner.IsDestroyed);
        rig.Host.Step();
        Assert.True(text.Owner.IsDestroyed);
    }

    /// <summary>
    /// Covers timers that must start over on each enabling. A timer that kept its old start would
    /// end the object at once after the pause.
    /// </summary>
    [Theory]
    [InlineData("transformer")]
    [InlineData("jump")]
    [InlineData("straight jump")]
    [InlineData("text")]
    public void An_object_enabled_again_runs_its_whole_time_again(string kind)
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.125f;
        Component timed = kind switch
        {
            "transformer" => rig.AddConfigured<CObjectTransformer>("Icon", t => { t.TravelTimeSec = 0.5f; t.UseObjectPoolingSystem = false; }),
            "text" => rig.AddConfigured<CTextValueChanger>("Text", t => t.LifeTimeSec = 0.5f),
            _ => rig.AddConfigured<CObjectJumpTransformer>("Icon", t =>
            {
                t.TravelTimeSec = 0.5f;
                t.JumpDurationSec = 0.25f;
                // Both jump kinds share this branch and differ only in the offset: -1 flies
                // straight, 0 jumps first.
                t.JumpOffset = kind == "straight jump" ? -1f : 0f;
                t.UseObjectPoolingSystem = false;
            }),
        };
        var obj = timed.Owner;
        rig.Host.StepFrames(2);
        obj.SetActive(false);
        rig.Host.StepFrames(8); // well past its time while put away
        obj.SetActive(true);

        // Two frames after the restart must not be enough to end any kind. The wait of up to 1 s
        // then proves that the restarted timer still finishes.
        rig.Host.StepFrames(2);
        Assert.False(obj.IsDestroyed);
        Assert.True(rig.Host.StepUntil(() => obj.IsDestroyed, 1f));
    }

    /// <summary>
    /// The same instance is used twice, first with a jump and then without, so state left over from
    /// the first run must not stop the second from ending.
    /// </summary>
    [Fact]
    public void A_pooled_icon_reused_for_a_straight_flight_after_a_jump_ends_and_reports()
    {
        using var rig = FoundationRig.Create(runner: false, game: false);
        rig.Host.FrameDelta = 0.125f;
        var template = rig.Host.Runtime.Templates.Create("icon");
        var prototype = template.AddComponent<CObjectJumpTransformer>();
        prototype.TravelTimeSec = 0.25f;
        prototype.JumpDurationSec = 0.25f;
        prototype.Repool = true;
        rig.AddConfigured<CObjectPoolingSystem>("Pool", p => p.SourceObjectInfo =
            [new CSourceObjectInfo { SourceObject = template, PoolCount = 1, Repool = true }]);

        int ended = 0;
        var first = CEngineUtil.CloneFromPool(template, true)!;
        // The callback is attached once and not again for the second flight, so it has to survive
        // the return to the pool for the count to reach 2.
        first.GetComponent<CObjectJumpTransformer>()!.LifeTimeNotifier = _ => ended++;
        Assert.True(rig.Host.StepUntil(() => ended == 1, 2f));
        Assert.False(first.ActiveSelf);

        var again = CEngineUtil.CloneFromPool(template, false)!;
        // The pool holds one object, so getting the same instance back proves that the first run
        // returned it.
        Assert.Same(first, again);
        var jump = again.GetComponent<CObjectJumpTransformer>()!;
        // The mode is switched while the clone is still inactive, so the new run begins with it.
        jump.JumpOffset = -1f;
        again.SetActive(true);
        Assert.True(rig.Host.StepUntil(() => ended == 2, 2f));
    }
}
