/*
 * Checks a swinging needle whose position picks a numbered part, and the controller that starts
 * it, stops it and rates the part. Make sets up the event subjects, a game in the Run state,
 * recording analytics, a tap controller and the needle view, and hands them back as a Meter. A
 * hold or Init starts the swing; the next press or StopTachometer ends it, and the rating then
 * goes out to the subscribed Listener. Time moves in the rig's fixed frames, so every wait is a
 * known number of frames.
 */
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.UI;

public class TachometerTests
{
    sealed class Listener : IObserver
    {
        public readonly List<float> Ratings = new();

        public void UpdateObserver(CObserverArgs obj)
        {
            // Arguments of other types are ignored, so the list holds tachometer ratings alone.
            if (obj is CTachometerObserverArg a) Ratings.Add(a.TachometerRating);
        }
    }

    sealed class Meter
    {
        public required CTachometerControllerBase Controller;
        public required CTachometerUIBase View;
        public required TestGameManager Game;
        public required RecordingAnalytics Analytics;
        public required Listener Published;
    }

    /// <summary>
    /// The table may be empty; then no part has a rating.
    /// </summary>
    static Meter Make(WidgetRig rig, params (float Min, float Max, float Rating)[] table)
    {
        new SceneObject("EventSystem").AddComponent<CSubjectCreator>();
        var game = new SceneObject("App").AddComponent<TestGameManager>();
        game.SetState(EGameManagerState.Run);
        var analytics = new SceneObject("Analytics").AddComponent<RecordingAnalytics>();
        var listener = new Listener();
        CSOA.Subscribe(CGameSubjects.OnTachoSelected, listener, true);
        var pivot = rig.Rect("Arrow", 500f, 500f, 20f, 200f);
        var view = rig.Configure<CTachometerUIBase>("Needle", v => v.ArrowPivot = pivot);
        var tap = rig.Configure<CTapTimeController>(new SceneObject("Taps"), t =>
        {
            t.TapInvocation = true;
            t.HoldInvocation = true;
        });
        var controller = rig.Configure<CTachometerControllerBase>(new SceneObject("Tachometer"), c =>
        {
            c.Tachometer = view;
            c.TapTimeController = tap;
            foreach (var (min, max, rating) in table)
                c.TachometerSplitEntities.Add(new CTachometerSplitEntity { MinimumAngleInDegrees = min, MaximumAngleInDegrees = max, RatingForThisSection = rating });
        });
        return new Meter { Controller = controller, View = view, Game = game, Analytics = analytics, Published = listener };
    }

    /// <summary>
    /// With a 90 degree range and five parts, each part spans 18 degrees, counted from +45 down. A
    /// rotation of 0 is 45 / 18 = 2.5 parts in, so part 3. At -45 the sum is exactly 5, which would
    /// give part 6, so the end has to be held to part 5.
    /// </summary>
    [Theory]
    [InlineData(45f, 1)]
    [InlineData(0f, 3)]
    [InlineData(-44f, 5)]
    [InlineData(-45f, 5)]
    public void The_part_under_the_needle(float rotation, int part)
    {
        using var rig = new WidgetRig();
        var view = rig.Configure<CTachometerUIBase>("Needle", _ => { });
        view.StartTachometer(15f, EDirection.Right, 0f, 90f, 2f, 5);

        view.ArrowRotation = rotation;
        Assert.Equal(part, view.GetSelectedPart());
    }

    [Fact]
    public void With_the_defaults_the_needle_starts_in_part_4_and_swings_toward_the_negative_end()
    {
        using var rig = new WidgetRig();
        var m = Make(rig);
        rig.Step();

        m.Controller.Init();
        rig.Step();
        Assert.InRange(m.View.ArrowRotation, -14f, -11.6f);
        Assert.Equal(4, m.View.GetCurrentValue());
        float previous = m.View.ArrowRotation;
        rig.Step(10);
        Assert.True(m.View.ArrowRotation < previous);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, m.View.ArrowRotation * MathF.PI / 180f);
        // The absolute value is needed because a quaternion and its negation are the same
        // rotation; a result near 1 means that the arrow object really is turned by ArrowRotation
        // about Z.
        Assert.InRange(MathF.Abs(Quaternion.Dot(expected, m.View.ArrowPivot!.Transform.LocalRotation)), 0.9999f, 1.0001f);
        // One full swing per period.
        float now = m.View.ArrowRotation;
        // Two seconds are 128 frames, after which the needle must be back at the same angle to one
        // decimal.
        rig.Seconds(2f);
        Assert.Equal(now, m.View.ArrowRotation, 1);

        // Stopped and started again, the swing goes on from where it stopped.
        m.Controller.StopTachometer();
        rig.Step();
        float stopped = m.View.ArrowRotation;
        m.Controller.Init();
        rig.Step();
        // The needle has already moved for a frame since the restart, so a few degrees are
        // allowed; starting over from the initial position could miss by far more.
        Assert.InRange(MathF.Abs(m.View.ArrowRotation - stopped), 0f, 3f);
    }

    [Fact]
    public void A_hold_starts_the_needle_and_the_next_press_stops_it_publishing_the_rating_of_the_part()
    {
        using var rig = new WidgetRig();
        // Despite the field names, the bounds are matched against part numbers and include both
        // ends: parts 1 and 2 rate 3, part 3 rates 2, parts 4 and 5 rate 1.5.
        var m = Make(rig, (1f, 2f, 3f), (3f, 3f, 2f), (4f, 5f, 1.5f));
        m.Controller.Activated = true;
        rig.Step();

        var at = new Vector2(540f, 900f);
        rig.Press(at);
        // The press takes one frame and this adds three, about 0.06 s, which is too short for a
        // hold. The next wait adds 13 frames, about 0.27 s in total, and by then the hold has
        // started the needle.
        rig.Step(3);
        Assert.False(m.View.IsPlaying);
        rig.Seconds(0.2f);
        Assert.True(m.View.IsPlaying);
        rig.Release(at);
        rig.Seconds(0.7f);

        rig.Press(at);
        int part = m.View.GetSelectedPart();
        Assert.True(m.View.GetIsPercentSelected());
        // The swing may stop in any part, so the expected rating is worked out from the part found
        // and not fixed in advance.
        float expected = part <= 2 ? 3f : part == 3 ? 2f : 1.5f;
        Assert.Equal(new[] { expected }, m.Published.Ratings);
        Assert.Equal(expected, m.Controller.LastSelectedRating);
        Assert.Equal(new[] { "tachobar(" + part + "):selectedpart=" + part }, m.Analytics.DesignEvents);
        float stopped = m.View.ArrowRotation;
        rig.Step(5);
        Assert.False(m.View.IsPlaying);
        Assert.Equal(stopped, m.View.ArrowRotation);

        // Stopping again while still does nothing.
        m.Controller.StopTachometer();
        Assert.Single(m.Published.Ratings);
    }

    [Fact]
    public void A_part_no_row_covers_is_rated_minus_one()
    {
        using var rig = new WidgetRig();
        var m = Make(rig);
        rig.Step();

        m.Controller.Init();
        rig.Step(3);
        m.Controller.StopTachometer();
        // The table is empty, so the result does not depend on where the needle stops. The rating
        // is still published, as -1.
        Assert.Equal(new[] { -1f }, m.Published.Ratings);
    }

    [Fact]
    public void Outside_the_running_round_the_pointer_does_nothing()
    {
        using var rig = new WidgetRig();
        var m = Make(rig);
        m.Game.SetState(EGameManagerState.Ended);
        m.Controller.Activated = true;
        rig.Step();

        rig.Press(new Vector2(540f, 900f));
        // Half a second is longer than the hold that starts the needle in the running round, so
        // the game state is what keeps it still.
        rig.Seconds(0.5f);
        Assert.False(m.View.IsPlaying);
        Assert.False(m.View.Enabled);
    }
}
