/*
 * Exercises progress, rating and health widgets by running them frame by frame in a WidgetRig and
 * sampling their state at chosen moments. Small factories (Make, Animations, MakeBar) build the
 * parts, and rig.Configure assigns a widget's references before the test goes on. A test then
 * calls the widget's public method and advances time with Step or Seconds. Timings are checked by
 * bracketing: one sample just before an expected change and one just after, so the waits within a
 * test are cumulative and have to be changed together.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;

namespace Idleworks.Tests.UI;

public class StagedProgressTests
{
    /// <summary>
    /// Leaves the first step to the caller, so a test can still act before the widget has run a
    /// frame. The template is deactivated; the stage items the tests inspect are read from
    /// StageItems instead.
    /// </summary>
    static CStagedProgressUI Make(WidgetRig rig)
    {
        var template = rig.Add<UiImage>("StageTemplate");
        var fill = rig.Add<UiImage>("Fill", 0f, 0f, 100f, 20f, template.Rect);
        template.Owner.AddComponent<CStagedUIItem>().FillingImage = fill;
        template.Owner.SetActive(false);
        var container = rig.Rect("Stages", 0f, 0f, 600f, 100f).Owner;
        return rig.Configure<CStagedProgressUI>("Progress", p =>
        {
            p.StagedUIItemTemplate = template.Owner;
            p.Container = container;
        });
    }

    [Fact]
    public void Three_finished_stages_pass_through_completed_three_times_and_end_done_once()
    {
        using var rig = new WidgetRig();
        var progress = Make(rig);
        rig.Step(3);
        Assert.Equal(EStageState.WaitForStageCount, progress.CurrentStageState);

        // Sent before there is a stage count. Item 1 still reads 0 percent further down, so an
        // early percentage is not carried over to the items.
        progress.SetProgressPercents(1, 50f);
        progress.SetStageCount(3);
        rig.Step(2);
        Assert.Equal(EStageState.StageProcessing, progress.CurrentStageState);
        var items = progress.StageItems!;
        Assert.Equal(3, items.Length);
        Assert.All(items, i => Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), i!.GetComponent<UiImage>()!.Color));
        Assert.Equal(0f, items[1]!.ProgressPercent);

        var states = new List<EStageState>();
        for (int stage = 0; stage < 3; stage++)
        {
            progress.SetIsStageFinish(true);
            // Three frames per finished stage give nine samples. Exactly three may be
            // CurrentStageCompleted, so that state lasts one frame per stage and the widget has
            // moved on before the next finish is sent.
            for (int f = 0; f < 3; f++)
            {
                rig.Step();
                states.Add(progress.CurrentStageState);
            }
        }
        Assert.Equal(3, states.Count(s => s == EStageState.CurrentStageCompleted));
        Assert.Equal(EStageState.AllStageCompleted, progress.CurrentStageState);
        Assert.Equal(1, rig.Logs.Count("All Stages Done!"));
        Assert.All(items, i => Assert.Equal(new Color(0f, 1f, 0f, 1f), i!.GetComponent<UiImage>()!.Color));
    }

    [Fact]
    public void A_stage_fill_follows_its_percentage_at_two_bars_a_second()
    {
        using var rig = new WidgetRig();
        var progress = Make(rig);
        progress.SetStageCount(2);
        // The items have to exist before a percentage is set, because one sent earlier does not
        // reach them.
        rig.Step(3);
        var fill = progress.StageItems![0]!.FillingImage!;
        Assert.Equal(0f, fill.FillAmount);

        progress.SetProgressPercents(0, 80f);
        // At two bars a second, 0.25 seconds fills 0.5. The target of 0.8 is reached after 0.4
        // seconds, so the sample at 0.5 seconds also shows that the fill stops there and does not
        // run on to 1.
        rig.Seconds(0.25f);
        Assert.Equal(0.5f, fill.FillAmount, 1);
        rig.Seconds(0.25f);
        Assert.Equal(0.8f, fill.FillAmount, 4);
    }
}

public class StarRatingTests
{
    /// <summary>
    /// Automatic play is off, so an animation found playing was started by the widget. The 10
    /// second clips outlast the waits in these tests, so one that has started still reports
    /// IsPlaying when it is sampled.
    /// </summary>
    static (ClipAnimation Background, ClipAnimation[] Stars) Animations()
    {
        ClipAnimation Make(string name)
        {
            var a = new SceneObject(name).AddComponent<ClipAnimation>();
            a.PlayAutomatically = false;
            a.Clips.Add(new AnimationClipData(name, 10f));
            a.DefaultClip = name;
            return a;
        }
        return (Make("Background"), new[] { Make("Star0"), Make("Star1"), Make("Star2") });
    }

    [Fact]
    public void A_rating_widget_with_no_rating_set_plays_nothing()
    {
        using var rig = new WidgetRig();
        var (background, stars) = Animations();
        var rating = rig.Configure<CStarRatingUI>(new SceneObject("Stars"), r =>
        {
            r.BackgroundAnimation = background;
            r.StarAnimations = stars;
        });

        // Four seconds is longer than the 2.8 seconds in which a set rating gets its background
        // and first star going, so silence here means nothing was scheduled. The widget also stays
        // enabled, whereas a set rating disables it within a step.
        rig.Seconds(4f);
        Assert.False(background.IsPlaying);
        Assert.True(rating.Enabled);
    }

    [Fact]
    public void A_set_rating_plays_the_background_then_one_star_each_half_second()
    {
        using var rig = new WidgetRig();
        var (background, stars) = Animations();
        var rating = rig.Configure<CStarRatingUI>(new SceneObject("Stars"), r =>
        {
            r.BackgroundAnimation = background;
            r.StarAnimations = stars;
        });
        rig.Step();

        rating.PlayStarRating(2, true);
        rig.Step();
        Assert.False(rating.Enabled);
        rig.Seconds(0.7f);
        Assert.False(background.IsPlaying);
        // Brackets the background's start between 0.7 and 0.8 seconds after the step that picked
        // the rating up.
        rig.Seconds(0.1f);
        Assert.True(background.IsPlaying);
        // Now 2.8 seconds in: the first star runs and the second does not. Half a second later the
        // second has joined it.
        rig.Seconds(2f);
        Assert.True(stars[0].IsPlaying);
        Assert.False(stars[1].IsPlaying);
        rig.Seconds(0.5f);
        Assert.True(stars[1].IsPlaying);
        // Two more star intervals pass, so a third star would have started by now if the rating of
        // 2 did not hold it back.
        rig.Seconds(1f);
        Assert.False(stars[2].IsPlaying);
    }

    [Fact]
    public void Three_star_widget_caps_the_rating_plays_once_and_announces_the_end()
    {
        using var rig = new WidgetRig();
        new SceneObject("EventSystem").AddComponent<CSubjectCreator>();
        var done = new List<int>();
        var observer = new Observer(done);
        CSOA.Subscribe(CGameSubjects.OnThreeStarUIShowUpComplete, observer, true);
        var (opening, stars) = Animations();
        var widget = rig.Configure<CThreeStarRatingUIV2>(new SceneObject("ThreeStars"), w =>
        {
            w.BeginningAnim = opening;
            w.StarAnimations = stars.ToList();
        });
        rig.Step();

        // A negative rating is logged as an error and leaves IsPlayed false, so it does not use up
        // the single play and the next call still works.
        widget.PlayThreeStarRating(-1);
        Assert.Contains("Rating is smaller than 0!!!", rig.Logs.Errors);
        Assert.False(widget.IsPlayed);

        // Five is above the three stars available; it plays all three and does not fail on the
        // missing ones.
        widget.PlayThreeStarRating(5);
        Assert.True(opening.IsPlaying);
        rig.Seconds(1.6f);
        Assert.All(stars, s => Assert.True(s.IsPlaying));
        Assert.Empty(done);
        // Completion is announced between 1.6 and 2.1 seconds, after all the stars have started.
        rig.Seconds(0.5f);
        Assert.Single(done);

        // Stopping the stars by hand makes a replay visible: had the second call been accepted,
        // stars would be running again after 2 seconds, since the first call had them all going by
        // 1.6.
        foreach (var s in stars) s.Stop();
        widget.PlayThreeStarRating(2);
        rig.Seconds(2f);
        Assert.All(stars, s => Assert.False(s.IsPlaying));
        Assert.Single(done);
    }

    sealed class Observer(List<int> seen) : IObserver
    {
        /// <summary>
        /// Keeps one entry per notification; the test looks at how many there are and not at the
        /// key.
        /// </summary>
        public void UpdateObserver(CObserverArgs obj) => seen.Add(obj.Key);
    }
}

public class HealthWidgetTests
{
    sealed class Bar
    {
        public required CHealthBarUI Health;
        public required UiImage Fill;
        public required UiText Number;
        public required UiText Damage;
    }

    /// <summary>
    /// Runs one step before returning, so callers get a bar that already shows its full health and
    /// hides its damage number.
    /// </summary>
    static Bar MakeBar(WidgetRig rig, float maximum = 100f)
    {
        var root = rig.Rect("HealthBar", 100f, 500f, 400f, 50f);
        var fill = rig.Add<UiImage>("Fill", 0f, 0f, 400f, 50f, root);
        fill.FillMethod = UiFillMethod.Horizontal;
        var number = rig.Add<UiText>("Number", 0f, 0f, 100f, 50f, root);
        var damage = rig.Add<UiText>("Damage", 0f, 0f, 100f, 50f, root);
        var bar = rig.Configure<CHealthBarUI>(root.Owner, b =>
        {
            b.mImage = fill;
            b.HealthText = number;
            b.TakenDamageText = damage;
            b.MaximumHealth = maximum;
        });
        rig.Step();
        return new Bar { Health = bar, Fill = fill, Number = number, Damage = damage };
    }

    [Fact]
    public void A_loss_of_30_draws_down_in_half_a_second_and_its_number_rises_and_fades_for_a_second()
    {
        using var rig = new WidgetRig();
        var b = MakeBar(rig);
        var start = b.Health.Transform.Position;
        Assert.False(b.Damage.Owner.ActiveSelf);
        Assert.Equal("100", b.Number.Text);

        b.Health.AddHealthPercent(-30f);
        // Half of the half-second draw: 100 - 30 * 0.5 = 85, with one point of slack for frame
        // rounding.
        rig.Seconds(0.25f);
        Assert.InRange(b.Health.Health, 84f, 86f);
        Assert.True(b.Damage.Owner.ActiveSelf);
        Assert.Equal("-30", b.Damage.Text);
        rig.Seconds(0.27f);
        Assert.Equal(70f, b.Health.Health);
        Assert.Equal("70", b.Number.Text);
        Assert.Equal(0.7f, b.Fill.FillAmount, 2);
        // 0.98 seconds in, just before the number's one second ends. It has risen almost 200
        // units, and its alpha is close to 100/255, so it fades only part of the way before being
        // hidden.
        rig.Seconds(0.46f);
        Assert.InRange(b.Damage.Transform.Position.Y, start.Y + 190f, start.Y + 200f);
        Assert.Equal(100f / 255f, b.Damage.Color.A, 1);
        rig.Seconds(0.05f);
        Assert.False(b.Damage.Owner.ActiveSelf);
        // Position and alpha are put back when the number is hidden, so the next loss starts from
        // the same place at full opacity.
        Assert.Equal(start, b.Damage.Transform.Position);
        Assert.Equal(1f, b.Damage.Color.A);
        Assert.Equal(0f, b.Health.DeltaHealth);
    }

    [Fact]
    public void A_loss_beyond_the_bar_stops_at_zero()
    {
        using var rig = new WidgetRig();
        var b = MakeBar(rig);

        b.Health.AddHealthPercent(-150f);
        // The target is clamped as soon as the call returns, before a frame runs: 100 - 150 gives
        // 0, not -50.
        Assert.Equal(0f, b.Health.TargetHealth);
        rig.Seconds(0.6f);
        Assert.Equal(0f, b.Health.Health);
        Assert.Equal(0f, b.Fill.FillAmount);
    }

    [Fact]
    public void A_second_loss_goes_on_from_the_first_ones_target_and_restarts_the_number()
    {
        using var rig = new WidgetRig();
        var b = MakeBar(rig);

        b.Health.AddHealthPercent(-30f);
        rig.Seconds(0.2f);
        b.Health.AddHealthPercent(-30f);
        // After 0.2 seconds the bar is near 88. The second loss makes it jump to the first target,
        // 70, and draw from there to 40, so neither loss is dropped.
        rig.Step();
        Assert.InRange(b.Health.Health, 68f, 70f);
        // The first number would have gone 1 second after the first loss. This is past 1.1
        // seconds, so seeing it still active proves that the second loss restarted its timer.
        rig.Seconds(0.9f);
        Assert.Equal(40f, b.Health.Health);
        Assert.True(b.Damage.Owner.ActiveSelf);
        rig.Seconds(0.15f);
        Assert.False(b.Damage.Owner.ActiveSelf);
    }

    [Fact]
    public void A_gain_fills_the_bar_up_over_half_a_second()
    {
        using var rig = new WidgetRig();
        var b = MakeBar(rig);
        b.Health.AddHealthPercent(-50f);
        // Waits out both the draw to 50 and the one-second number, so the gain starts from a
        // settled bar.
        rig.Seconds(1.1f);

        b.Health.AddHealthPercent(20f);
        rig.Seconds(0.25f);
        Assert.InRange(b.Health.Health, 59f, 61f);
        Assert.Equal("20", b.Damage.Text);
        rig.Seconds(0.3f);
        Assert.Equal(70f, b.Health.Health);
    }

    [Fact]
    public void The_fill_is_a_share_of_the_bar_s_own_maximum()
    {
        using var rig = new WidgetRig();
        var b = MakeBar(rig, maximum: 200f);
        Assert.Equal(1f, b.Fill.FillAmount);

        // The argument counts in health points despite the method's name: 200 - 50 = 150, which is
        // 0.75 of the maximum. Fifty percent of 200 would have left 100.
        b.Health.AddHealthPercent(-50f);
        rig.Seconds(0.6f);
        Assert.Equal(150f, b.Health.Health);
        Assert.Equal(0.75f, b.Fill.FillAmount, 3);
    }

    [Fact]
    public void Two_quick_losses_show_the_count_half_a_second_after_the_second()
    {
        using var rig = new WidgetRig();
        var text = rig.Add<UiText>("Lives");
        var lost = rig.Add<UiParticleEmitter>("Lost");
        var health = rig.Configure<CHealthUI>(text.Owner, h =>
        {
            h.HealthText = text;
            h.Health = 3;
            h.HealthLostParticles = lost;
        });
        rig.Step();
        Assert.Equal("3", text.Text);

        health.HealthLost();
        Assert.True(lost.IsPlaying);
        rig.Seconds(0.3f);
        health.HealthLost();
        // 0.6 seconds after the first loss the label still reads 3, so the second loss restarted
        // the half-second delay. Both losses then appear together, 0.55 seconds after the second.
        rig.Seconds(0.3f);
        Assert.Equal("3", text.Text);
        rig.Seconds(0.25f);
        Assert.Equal("1", text.Text);
    }

    [Fact]
    public void The_versus_panel_starts_hidden_and_captions_the_hud_s_level()
    {
        using var rig = new WidgetRig();
        var hud = rig.Configure<CGameplayUIBase>(new SceneObject("Hud"), h => h.LevelText = rig.Add<UiText>("LevelLabel"));
        hud.LevelText!.Text = "7";
        var caption = rig.Add<UiText>("Caption");
        var panel = rig.Configure<CHealthVersusPanelController>(caption.Owner, p => p.LevelText = caption);

        // The panel hides itself during setup yet is already registered as Instance, so it can be
        // reached and shown later.
        Assert.False(panel.Owner.ActiveSelf);
        Assert.Same(panel, CHealthVersusPanelController.Instance);
        // The caption is checked after activation, with the HUD's level text set beforehand; the
        // panel puts "Level " in front of that text.
        panel.Owner.SetActive(true);
        Assert.Equal("Level 7", caption.Text);
    }
}
