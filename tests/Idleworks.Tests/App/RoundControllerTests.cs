using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.App;

/// <summary>The round controller: its state sequence and ending phase, swipes, touch zones, rewards and spending.</summary>
public sealed class RoundControllerTests : IDisposable
{
    readonly AppRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Brings the host to the main menu of a single level scene. The launch mode is set while the
    /// scene is being built, so it is in place before the app starts to act on it.
    /// </summary>
    void StartLevelScene(EAppLaunchMode mode)
    {
        _rig.ConfigureLevel = level => level.App.AppLaunchMode = mode;
        _rig.RegisterScenes("L1");
        _rig.RunToMainMenu();
    }

    /// <summary>
    /// Both casts hold only once a scene is loaded, because the rig's scenes supply these test
    /// types; call StartLevelScene or its equivalent first.
    /// </summary>
    static TestRound Round => (TestRound)AppRig.Round;
    static ProbeLevelProcessor Processor => (ProbeLevelProcessor)Round.LevelProcessor!;

    [Fact]
    public void A_round_goes_from_start_through_prerun_to_run_and_ends_half_a_second_after_the_end_request()
    {
        StartLevelScene(EAppLaunchMode.LateGameplayLoad);
        var job = new SceneObject("Probe").AddComponent<ProbeJob>();
        // In this launch mode reaching the main menu does not start play; StartPlay has to be
        // called.
        Assert.NotEqual(EGameManagerState.Run, Round.GetGameManagerState());

        var states = new List<EGameManagerState>();
        AppRig.App.StartPlay();
        for (int i = 0; i < 5; i++)
        {
            _rig.Host.Step();
            // Adds a state only when it differs from the last one noted, so the list shows the
            // transitions and not how many frames each state lasted.
            if (states.Count == 0 || states[^1] != Round.GetGameManagerState()) states.Add(Round.GetGameManagerState());
        }
        Assert.Equal(new[] { EGameManagerState.Prerun, EGameManagerState.Run }, states);
        Assert.Equal(1, _rig.Events.Count(CGameSubjects.GameStarted));
        Assert.Equal(1, _rig.Events.Count(CGameSubjects.GamePreRunOnce));
        // The job, the event and the processor must each see the prerun exactly once, even though
        // several frames have been stepped.
        Assert.Equal(1, job.PrerunCount);
        Assert.Equal(new[] { "StartLevel", "PrerunOnce", "RunLevel" }, Processor.Calls);

        // An end state alone does not stop the round: the root sees it, sends its analytics and then requests the end.
        Round.SetEndGameState(EEndGameState.Fail);
        Assert.True(Round.GetIsGameEnded());
        _rig.StepUntil(() => Round.GetGameManagerState() == EGameManagerState.Ending, 1f, "the ending phase");
        float endingStart = Round.EndGameTimer.GetRefTime();
        Assert.Contains("LevelEndingStarted", Processor.Calls);

        _rig.StepUntil(() => Round.GetGameManagerState() == EGameManagerState.Ended, 2f, "the round end");
        var ended = _rig.Events.Received.Single(r => r.Key == CGameSubjects.GameEnded);
        float after = ended.Time - endingStart;
        // These two checks pin the end to the first frame later than 0.5 s. With frames of 1/60 s
        // an end at 0.5167 s passes, since the frame before it, at 0.5 s, was not yet past the
        // limit; the 1e-4 absorbs float rounding.
        Assert.True(after > 0.5f, "GameEnded came " + after + " s after the ending began");
        Assert.True(after - _rig.Host.FrameDelta <= 0.5f + 1e-4f, "GameEnded came a frame late: " + after);
        var args = (CGameEndResultObserverArgs)ended.Args;
        Assert.True(args.IsFail);
        Assert.False(args.IsWin);
        Assert.Equal("EndLevel", Processor.Calls[^1]);
    }

    [Fact]
    public void Skipping_ends_the_round_at_once_without_an_end_state()
    {
        StartLevelScene(EAppLaunchMode.LateGameplayLoad);
        _rig.StartRound();

        // No frame is stepped between this call and the checks, so the skip has to reach Ended
        // within the call, without the half-second ending phase.
        AppRig.App.PassLevel();

        Assert.Equal(EGameManagerState.Ended, Round.GetGameManagerState());
        var args = (CGameEndResultObserverArgs)_rig.Events.Received.Single(r => r.Key == CGameSubjects.GameEnded).Args;
        // A skipped round is neither won nor failed, so listeners of GameEnded cannot take "not a
        // win" to mean a failure.
        Assert.False(args.IsWin);
        Assert.False(args.IsFail);
        Assert.Equal(new[] { "OnLevelSkipped", "EndLevel", "ReturnedToMainMenu" }, Processor.Calls.TakeLast(3));
        Assert.Contains("LogButtonClick skipongamelay", AppRig.Analytics.Calls);
        Assert.Contains("OnLevelSkipped", AppRig.Analytics.Calls);
    }

    /// <summary>
    /// Bearings run clockwise from straight up: right is 90, down 180, left 270. For (-100, -20)
    /// the bearing is 258.7, yet the left hook gets 270, so a slight downward slant is levelled
    /// out; at (100, -40) the slant is too steep and only the general hook is called. Short moves
    /// such as (10, 0) and (0, 50) also reach only the general hook. The last row takes 18 frames,
    /// 0.3 s, which is too slow to be a swipe, whereas 12 frames, 0.2 s, still count.
    /// </summary>
    public static TheoryData<float, float, int, string[]> SwipeCases => new()
    {
        // dx, dy (pixels), frames between press and release at 1/60 s, swipe hooks called
        { 10, 0, 6, new[] { "any 90" } },
        { 100, 0, 12, new[] { "any 90", "right 90" } },
        { -100, 0, 12, new[] { "any 270", "left 270" } },
        { -100, -20, 12, new[] { "any 258.7", "left 270" } },
        { 100, -20, 12, new[] { "any 101.3", "right 90" } },
        { 60, 30, 12, new[] { "any 63.4", "right 63.4" } },
        { -60, 30, 12, new[] { "any 296.6", "left 296.6" } },
        { 100, -40, 12, new[] { "any 111.8" } },
        { 0, 50, 12, new[] { "any 0" } },
        { 0, 120, 12, new[] { "any 0", "up 0" } },
        { 30, -80, 12, new[] { "any 159.4", "down 159.4" } },
        { 100, 0, 18, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(SwipeCases))]
    public void Quick_touches_report_their_bearing_and_each_direction_as_itself(float dx, float dy, int frames, string[] expected)
    {
        StartLevelScene(EAppLaunchMode.LateGameplayLoad);
        _rig.StartRound();
        // Drops the calls made while the round started, leaving only those caused by this touch.
        Processor.Calls.Clear();
        var start = new Vector2(500, 900);

        _rig.Input.SetPointer(start, true);
        _rig.Host.Step();
        // Moves the pointer evenly, one part per frame. The release follows in its own step,
        // exactly the given number of frames after the press.
        for (int i = 1; i < frames; i++)
        {
            _rig.Input.SetPointer(start + new Vector2(dx, dy) * (i / (float)frames), true);
            _rig.Host.Step();
        }
        _rig.Input.SetPointer(start + new Vector2(dx, dy), false);
        _rig.Host.Step();

        Assert.Equal(expected, Round.Swipes);
        // The processor hears of the release once in every case, including the touch too slow to
        // be a swipe.
        Assert.Equal("OnMouseUp", Assert.Single(Processor.Calls, c => c == "OnMouseUp"));
    }

    /// <summary>
    /// The screen splits into 4 columns of 270 pixels and 6 rows of 320, and the zone is row * 4 +
    /// column + 1, counted from 0. The point (300, 330) lies in column 1, row 1, which gives 6; the
    /// top right corner gives 5 * 4 + 3 + 1 = 24.
    /// </summary>
    public static TheoryData<float, float, int> ZoneCases => new()
    {
        // pointer x, y on a 1080 x 1920 screen, zone
        { 0, 0, 1 },
        { 1079, 0, 4 },
        { 300, 330, 6 },
        { 1079, 1919, 24 },
        // On or past an edge (a pointer outside the window) the nearest edge zone counts.
        { 1080, 1920, 24 },
        { 5000, 100, 4 },
        { -20, -20, 1 },
        { -20, 5000, 21 },
    };

    [Theory]
    [MemberData(nameof(ZoneCases))]
    public void Touch_zones_number_the_screen_from_the_bottom_left_and_stay_on_it(float x, float y, int zone)
    {
        StartLevelScene(EAppLaunchMode.LateGameplayLoad);
        Assert.Equal(zone, AppRig.Analytics.GetSceenTouchZone(new Vector3(x, y, 0)));
    }

    [Fact]
    public void Touches_in_the_round_and_in_the_instant_main_menu_are_logged_by_zone()
    {
        StartLevelScene(EAppLaunchMode.InstantGameplayLoad);
        // The same kind of tap is logged under a different name depending on the phase. This one
        // comes before the round runs and counts as a main menu touch; in this launch mode the
        // round then gets going without StartPlay.
        _rig.Tap(100, 100);
        Assert.Equal(new[] { "LogMainMenuScreenTouchStart 1", "LogMainMenuScreenTouchEnd 1" }, AppRig.Analytics.Named("LogMainMenu"));

        _rig.StepUntil(() => Round.GetIsGameRunning(), 1f);
        _rig.Tap(1000, 1900);
        Assert.Equal(new[] { "LogGamePlayScreenTouchStart 24", "LogGamePlayScreenTouchEnd 24" }, AppRig.Analytics.Named("LogGamePlay"));
    }

    /// <summary>
    /// With step 10 the 25 coins are paid as 10, 10 and 5, and each payment is followed by a wait
    /// of 10/25 of the one second, 0.4 s; the short last one waits in full too, hence 1.2 s. Step 0
    /// is treated as 1, giving 25 payments with 0.04 s each, 1 s in total.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 10, 20, 25 }, 1.2f)]
    [InlineData(0, new[] { 1, 2, 3 }, 1f)]
    public void Sequential_rewards_pay_in_steps_and_wait_after_each(int step, int[] firstBalances, float endsAfterSec)
    {
        StartLevelScene(EAppLaunchMode.LateGameplayLoad);
        _rig.StartRound();
        // Wraps the store after the round has started, so that the recorded writes are those of
        // the reward alone. Every payment is written separately, which makes the sequence of
        // balances visible.
        var store = new RecordingStore(Prefs.Store);
        Prefs.Store = store;
        // Short frames, so that each wait ends close to its time.
        _rig.Host.FrameDelta = 0.001f;
        float start = EngineTime.Now;

        Round.CollectRewardSequential(25, step, 1f, Vector3.Zero, false, Vector3.Zero);
        _rig.StepUntil(() => _rig.Events.Count(CGameSubjects.OnSequentialCollectRewardEnd) == 1, 2f, "the end of the rewards");

        var balances = store.WritesOf("currency_0intval").Cast<int>().ToList();
        Assert.Equal(firstBalances, balances.Take(3));
        Assert.Equal(25, balances[^1]);
        Assert.Equal(step == 0 ? 25 : 3, balances.Count);
        Assert.Equal(25, Round.CoinCollected);
        Assert.InRange(EngineTime.Now - start, endsAfterSec - 0.01f, endsAfterSec + 0.05f);
    }

    [Fact]
    public void An_animated_spend_takes_the_coins_at_once_and_runs_only_the_latest_callback_when_the_money_arrives()
    {
        StartLevelScene(EAppLaunchMode.LateGameplayLoad);
        CUserPersistentData.Instance!.AddCoins(100);
        var ran = new List<string>();

        Round.SpendMoneyAnimated(Vector3.Zero, 30, 0.5f, 1f, () => ran.Add("first"));
        Round.SpendMoneyAnimated(Vector3.Zero, 20, 0.5f, 1f, () => ran.Add("second"));
        // 100 - 30 - 20 = 50 before any frame has passed: both spends are charged, although only
        // the second callback will run.
        Assert.Equal(50, CUserPersistentData.Instance.GetTotalCoins());
        Assert.Empty(ran);

        _rig.Host.StepSeconds(0.6f);
        Assert.Equal(new[] { "second" }, ran);
        // A second wait shows that the replaced callback is not merely late and that the other
        // does not run again.
        _rig.Host.StepSeconds(0.6f);
        Assert.Equal(new[] { "second" }, ran);
    }

    [Fact]
    public void A_state_outside_the_enumeration_is_not_implemented()
    {
        StartLevelScene(EAppLaunchMode.LateGameplayLoad);
        // Forces a value that normal play does not reach; the state machine must throw for it
        // instead of quietly doing nothing.
        Round.ForceState((EGameManagerState)8);
        Assert.Throws<NotImplementedException>(() => Round.GameManagerStateMachine());
    }
    [Fact]
    public void The_joysticks_graphics_follow_the_setting_from_the_first_frame_and_in_every_step()
    {
        COnScreenJoystick? stick = null;
        _rig.ConfigureLevel = level =>
        {
            // Created inside the callback so that the joystick belongs to the round before its
            // first frame. The variable is therefore null until the host has run.
            stick = new SceneObject("Stick").AddComponent<COnScreenJoystick>();
            stick.Graphics = new SceneObject("StickGraphics", stick.Transform);
            level.Round.Joystick = stick;
            level.Round.ShowJoystickGraphics = false;
        };
        _rig.RegisterScenes("L1");
        _rig.RunToMainMenu();
        Assert.False(stick!.GetGraphicsVisible());

        Round.ShowJoystick(true);
        Assert.True(stick.GetGraphicsVisible());

        // Something else showing the graphics is undone by the next step, whatever the round's state.
        Round.ShowJoystickGraphics = false;
        // Turns the graphics on behind the round's back. The setting is applied again in each
        // step, so changing the object alone does not last; the setting has to change.
        stick.Graphics!.SetActive(true);
        _rig.Host.Step();
        Assert.NotEqual(EGameManagerState.Run, Round.GetGameManagerState());
        Assert.False(stick.GetGraphicsVisible());

        stick.Horizontal = 3f;
        stick.Vertical = float.NaN;
        // An axis value beyond the range is clamped, 3 to 1, and NaN becomes 0, so a bad reading
        // cannot spread into movement.
        Assert.Equal((1f, 0f), (stick.Horizontal, stick.Vertical));
    }
}
