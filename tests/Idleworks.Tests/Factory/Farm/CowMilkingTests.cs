/*
 * Tests the cow's milking as a state machine on a small rig: standing on the spot leads from Idle
 * to Milking, a full bucket to WaitBucketDeliver and back, and an exit or an empty udder to Idle.
 * CowRig supplies the player, the pointer, the two milk streams, the output stack and the feed
 * input. Tests usually call StartMilking, then PressAndDrag with a screen x and a share of the
 * screen to drag, and step the engine before reading the cow's public values. WalkOff has to come
 * before another StartMilking, because a milking begins on entering the spot.
 */
using System.Numerics;
using Idleworks.Factory.Cow;
using Idleworks.Factory.Level;
using Idleworks.Factory.Player;
using Idleworks.Framework.World;

namespace Idleworks.Tests.Factory.Farm;

public class CowMilkingTests
{
    /// <summary>
    /// Pointer x positions in the left and right half of the screen, which choose the teat to pull.
    /// </summary>
    const float Left = 200f, Right = 900f;

    /// <summary>
    /// The two times lie on either side of one second. With the bar set to 2 seconds, the 1.1
    /// second row would not start if the bar's duration decided it.
    /// </summary>
    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(1.1f, true)]
    public void Standing_a_second_on_the_spot_starts_the_milking_whatever_the_bar_duration(float stood, bool starts)
    {
        using var c = new CowRig(cow => cow.DurationForStartMilkingSec = 2f);
        // A quick step on and off, so that the time on the spot is the time stood still.
        c.Player.Walker.SpeedMeterPerSec = 100f;
        c.Player.Walker.Target = c.Station.Inputs[0].Transform.Position;
        // Timing begins only once the cow has noticed the player, so the walk doesn't count
        // towards the second.
        c.Rig.StepUntil(() => c.Cow.IsMainPlayerEntered, 1f, "the player on the spot");
        c.Rig.StepSeconds(stood);
        c.Player.Walker.Target = CowRig.Away;
        c.Rig.StepSeconds(1f);
        Assert.Equal(starts ? 1 : 0, c.Cow.MilkingStartedCount);
        // Stepping off the spot ends a milking that has started, so the ends match the starts.
        Assert.Equal(starts ? 1 : 0, c.Cow.MilkingEndCount);
        Assert.Equal(ECowState.Idle, c.Cow.CowState);
    }

    [Theory]
    [InlineData(Left, 4, 0)]
    [InlineData(Right, 3, 1)]
    public void A_drag_of_fifteen_percent_pulls_that_half_s_teat_fills_the_bucket_and_drains_the_udder(float x, int teat, int stream)
    {
        using var c = new CowRig();
        c.StartMilking();
        Assert.True(c.Cow.GetIsMilking());
        c.PressAndDrag(x, 0.15f);
        // The baselines are read after the drag, so whatever flowed during it is left out of the
        // measured second.
        float udder = c.Cow.MemeFillPercent, filled = c.Cow.CurrentBucketFillAmountSec;
        c.Rig.StepSeconds(1f);
        Assert.Equal(teat, c.Cow.MemeInd);
        Assert.Equal(stream, c.Cow.CurrentActiveParticle);
        Assert.True(c.Streams[stream].Owner.ActiveSelf);
        Assert.False(c.Streams[1 - stream].Owner.ActiveSelf);
        // A drag of 0.15 gives half of the full pull of 1000, that is 500.
        Assert.Equal(0.5f * 1000f, c.Cow.NetForceMag, 2);
        // The bucket is measured in seconds of flow, so one second adds about 1, while the udder
        // loses about 5 percent.
        Assert.Equal(1f, c.Cow.CurrentBucketFillAmountSec - filled, 1);
        Assert.Equal(5f, udder - c.Cow.MemeFillPercent, 0.2f);
    }

    /// <summary>
    /// A drag of 0.02 is enough to pull but not to make milk flow, so force is present while bucket
    /// and udder stay exactly as they were. After the release, one step is enough to set both
    /// indexes to -1, which stands for none.
    /// </summary>
    [Fact]
    public void A_short_drag_pulls_the_teat_without_flowing_and_letting_go_stops_the_pull_and_the_streams()
    {
        using var c = new CowRig();
        c.StartMilking();
        c.PressAndDrag(Left, 0.02f);
        float udder = c.Cow.MemeFillPercent;
        c.Rig.StepSeconds(0.5f);
        Assert.Equal(4, c.Cow.MemeInd);
        Assert.True(c.Cow.NetForceMag > 0f);
        Assert.Equal(0f, c.Cow.CurrentBucketFillAmountSec);
        Assert.Equal(udder, c.Cow.MemeFillPercent);

        c.Drive.PointerUp();
        c.Host.Step();
        Assert.Equal(-1, c.Cow.MemeInd);
        Assert.Equal(-1, c.Cow.CurrentActiveParticle);
        Assert.All(c.Streams, s => Assert.False(s.Owner.ActiveSelf));
    }

    [Fact]
    public void Moving_the_finger_above_the_press_point_gives_no_stretch()
    {
        using var c = new CowRig();
        c.StartMilking();
        // A negative share moves the pointer up from the press point; the stretch stays at zero
        // instead of turning negative.
        c.PressAndDrag(Left, -0.2f);
        c.Rig.StepSeconds(0.5f);
        Assert.Equal(0f, c.Cow.NetForceMag);
        Assert.Equal(0f, c.Cow.CurrentBucketFillAmountSec);
    }

    [Fact]
    public void The_pulled_teat_of_the_soft_udder_is_drawn_down_and_springs_back_when_let_go()
    {
        using var c = new CowRig(cow => cow.ForceMag = 20f);
        c.StartMilking();
        var grab = c.Cow.PariticleGrabIF!;
        // Both heights are read before the press, as the reference for the pull and for the spring
        // back.
        float rest = grab.GetParticleWorldPosition(4).Y;
        float other = grab.GetParticleWorldPosition(3).Y;
        c.PressAndDrag(Left, 0.3f);
        c.Rig.StepSeconds(0.5f);
        float pulled = grab.GetParticleWorldPosition(4).Y;
        Assert.True(pulled < rest - 0.05f, "pulled " + pulled + " from " + rest);
        Assert.True(grab.GetParticleWorldPosition(3).Y > pulled, "the other teat hangs higher");
        c.Drive.PointerUp();
        c.Rig.StepSeconds(2f);
        // The teat only has to recover 0.03 of its drop within two seconds, because a soft body
        // need not settle exactly where it hung before.
        Assert.True(grab.GetParticleWorldPosition(4).Y > pulled + 0.03f, "springs back");
        Assert.True(Math.Abs(grab.GetParticleWorldPosition(3).Y - other) < 0.2f);
    }

    /// <summary>
    /// Both drags are long enough for milk to flow, and the fill then depends on time alone. Not
    /// being full after 4.8 seconds but full within 0.4 more puts the moment between 4.8 and 5.2
    /// seconds. A full udder lasts: 5 seconds at about 5 percent take 25.
    /// </summary>
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.6f)]
    public void A_bucket_is_full_after_five_seconds_of_flow_whatever_the_stretch_and_slides_onto_the_output(float drag)
    {
        using var c = new CowRig(cow => cow.MemeFillPercent = 100f);
        c.StartMilking();
        var first = c.Cow.CurrentBucket;
        c.PressAndDrag(Left, drag);
        c.Rig.StepSeconds(4.8f);
        Assert.Equal(ECowState.Milking, c.Cow.CowState);
        c.Rig.StepUntil(() => c.Cow.CowState == ECowState.WaitBucketDeliver, 0.4f, "the bucket full");
        c.Rig.StepUntil(() => c.Output.GetObjectCount() == 1, 0.7f, "the bucket on the output");
        c.Rig.StepUntil(() => c.Cow.CowState == ECowState.Milking, 0.2f, "milking again");
        // The very bucket that was filled arrives on the output, ready for stacking, and milking
        // goes on with another one.
        Assert.Same(first, c.Output.GetObjectFromEnd());
        Assert.True(((CStackabeObjectBase)first!).GetIsObjectReadyForStacking());
        Assert.NotSame(first, c.Cow.CurrentBucket);
    }

    /// <summary>
    /// The exit changes the state within one step, but the bucket's slide doesn't depend on that
    /// state and still finishes. The next milking must then start with a different bucket and a
    /// fill of 0, not with the one already delivered.
    /// </summary>
    [Fact]
    public void Exit_while_a_full_bucket_slides_out_ends_at_once_and_the_bucket_still_arrives_then_a_new_one_comes()
    {
        using var c = new CowRig(cow => cow.MemeFillPercent = 100f);
        c.StartMilking();
        var full = c.Cow.CurrentBucket;
        c.PressAndDrag(Left, 0.3f);
        c.Rig.StepUntil(() => c.Cow.CowState == ECowState.WaitBucketDeliver, 6f, "the bucket full");
        c.Cow.OnTruckExitButtonClicked();
        c.Host.Step();
        Assert.Equal(ECowState.Idle, c.Cow.CowState);
        Assert.False(c.Cow.TruckExitButton!.ActiveSelf);
        c.Drive.PointerUp();
        c.Rig.StepSeconds(0.6f);
        Assert.Same(full, c.Output.GetObjectFromEnd());

        c.WalkOff();
        c.StartMilking();
        Assert.NotNull(c.Cow.CurrentBucket);
        Assert.NotSame(full, c.Cow.CurrentBucket);
        Assert.Equal(0f, c.Cow.CurrentBucketFillAmountSec);
    }

    [Fact]
    public void Exit_during_milking_keeps_the_part_filled_bucket_for_the_next_milking()
    {
        using var c = new CowRig();
        c.StartMilking();
        var bucket = c.Cow.CurrentBucket;
        c.PressAndDrag(Left, 0.3f);
        c.Rig.StepSeconds(2f);
        float filled = c.Cow.CurrentBucketFillAmountSec;
        Assert.True(c.Streams[0].Owner.ActiveSelf);
        // Left with the finger still down: the streams stop with the milking, not with the finger.
        c.Cow.ExitFromCow();
        c.Host.Step();
        Assert.Equal(ECowState.Idle, c.Cow.CowState);
        Assert.All(c.Streams, s => Assert.False(s.Owner.ActiveSelf));
        c.Drive.PointerUp();
        // Two idle seconds would be enough for a bucket to slide out, so an empty output shows
        // that the part-filled one stayed.
        c.Rig.StepSeconds(2f);
        Assert.Equal(0, c.Output.GetObjectCount());
        Assert.Equal(ECowState.Idle, c.Cow.CowState);

        c.WalkOff();
        c.StartMilking();
        Assert.Same(bucket, c.Cow.CurrentBucket);
        // The fill has to match exactly: leaving and coming back neither adds nor loses any milk.
        Assert.Equal(filled, c.Cow.CurrentBucketFillAmountSec);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_udder_ends_the_milking_a_little_over_three_quarters_of_a_second_later_only_with_auto_exit(bool auto_exit)
    {
        using var c = new CowRig(cow =>
        {
            cow.IsAutoExitEnabled = auto_exit;
            cow.MemeFillPercent = 0f;
            // Without feeding nothing can refill the udder, so it stays at zero for the whole
            // test.
            cow.CanFeed = false;
        });
        c.WalkOn();
        // Either state counts as the start, since an empty udder can move the cow on to
        // PreAutoExit before this check sees Milking.
        c.Rig.StepUntil(() => c.Cow.CowState == ECowState.PreAutoExit || c.Cow.CowState == ECowState.Milking, 3f, "the milking to start");
        float start = EngineTime.Now;
        if (!auto_exit)
        {
            // Three seconds are well past the 0.85 second limit for the automatic exit, so still
            // milking means that it is off.
            c.Rig.StepSeconds(3f);
            Assert.Equal(ECowState.Milking, c.Cow.CowState);
            return;
        }
        c.Rig.StepUntil(() => c.Cow.CowState == ECowState.Idle, 2f, "the automatic exit");
        Assert.InRange(EngineTime.Now - start, 0.75f, 0.85f);
        Assert.Equal(1, c.Cow.MilkingEndCount);
    }

    [Fact]
    public void The_drag_hint_plays_at_the_first_two_milkings_only_and_each_start_and_end_is_counted_and_reported()
    {
        using var c = new CowRig();
        var played = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            // The hint is reset before each milking, so IsPlaying tells whether this start played
            // it and not an earlier one.
            c.Hint.StopImmediate();
            c.Hint.IsPlaying = false;
            c.StartMilking();
            played.Add(c.Hint.IsPlaying);
            c.WalkOff();
        }
        Assert.Equal(new[] { true, true, false }, played);
        // The hint's own counter stops at 2 while the start and end counters reach 3. The key
        // endings are spelled as they are stored, so changing them in the cow would lose the
        // counts already saved.
        Assert.Equal(2, Prefs.Store.GetInt(c.Cow.TouchKey.GetKey() + "figertutorialcount"));
        Assert.Equal(3, Prefs.Store.GetInt(c.Cow.MilkingingStatistic.GetKey() + "milkingstartcount"));
        Assert.Equal(3, Prefs.Store.GetInt(c.Cow.MilkingingStatistic.GetKey() + "milkingendcount"));
    }

    [Fact]
    public void Feed_refills_the_udder_at_most_ten_percent_a_second_up_to_full_and_the_eaten_feed_goes_back_to_its_pool()
    {
        using var c = new CowRig(cow => cow.MemeFillPercent = 95f);
        c.Rig.Stock(c.Station.Inputs[1], 1);
        // The feed is looked up before the cow takes it, because the test follows this object
        // until it is switched off.
        var feed = c.Station.Inputs[1].GetObjectPlacer()!.GetObjectFromEnd()!;
        c.Rig.StepUntil(() => c.Cow.IsFeeding, 4f, "the cow eating");
        float last = c.Cow.MemeFillPercent;
        // The time limit ends the loop if the feed is never used up; the check after it then fails
        // instead of the test hanging.
        while (feed.Owner.ActiveSelf && EngineTime.Now < 10f)
        {
            c.Host.Step();
            // The rise is checked at each step, not just overall: a step of 0.02 seconds may add
            // at most 0.2 percent, plus a small float tolerance.
            Assert.True(c.Cow.MemeFillPercent - last <= EngineTime.Delta * 10f + 1e-3f);
            last = c.Cow.MemeFillPercent;
        }
        Assert.False(feed.Owner.ActiveSelf);
        Assert.Equal(100f, c.Cow.MemeFillPercent);
        Assert.False(c.Cow.IsFeeding);
    }

    [Fact]
    public void A_full_udder_eats_nothing()
    {
        using var c = new CowRig(cow => cow.MemeFillPercent = 100f);
        c.Rig.Stock(c.Station.Inputs[1], 1);
        // Three seconds give the cow time to take the feed if it wanted to, yet the item must
        // still lie on the input.
        c.Rig.StepSeconds(3f);
        Assert.Equal(1, c.Station.Inputs[1].GetObjectPlacer()!.GetObjectCount());
        Assert.False(c.Cow.IsFeeding);
    }

    [Fact]
    public void Arriving_on_the_spot_while_riding_starts_nothing_even_after_getting_off_there_until_the_spot_is_entered_again()
    {
        using var c = new CowRig();
        // The level's player stands for the rider: the cow asks it whether it is driving a vehicle.
        var rider = c.Rig.Host.Runtime.Templates.Create("RiderState").AddComponent<CArcadeIdlePlayerBase>();
        c.Rig.Host.Step();
        var level = new SceneObject("Level").AddComponent<CArcadeIdleLevelProcessor>();
        level.MainPlayer = rider;
        // Slave mode is what makes the cow see the player as riding, so it is set before the
        // player steps on the spot.
        rider.PlayerMode = EPlayerMode.Slave;
        c.WalkOn();
        c.Rig.StepSeconds(0.5f);
        rider.PlayerMode = EPlayerMode.Active;
        // Two seconds on foot would be enough to start a milking; nothing starts because the
        // arrival happened while riding.
        c.Rig.StepSeconds(2f);
        Assert.Equal(ECowState.Idle, c.Cow.CowState);
        Assert.False(c.Cow.AtTheCow);

        c.WalkOff();
        c.StartMilking();
        // A count of exactly 1 shows that only the second entry started a milking.
        Assert.Equal(1, c.Cow.MilkingStartedCount);
    }
}
