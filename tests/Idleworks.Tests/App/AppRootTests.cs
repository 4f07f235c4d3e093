/*
 * Plays levels through AppRig and checks the state the application root reaches, together with
 * saved preferences, HUD panels, analytics calls and coin totals. A case sets ConfigureLevel or
 * ConfigureHost before the scenes open, then registers scenes and runs to the main menu; AddAds
 * does these last two steps itself. StartRound and EndRound then play a round, and commands such
 * as OnRestartClicked move the root on. The TestAds component answers readiness questions and
 * records requests, while ad outcomes are sent separately over CSOA by TestAds.Publish. Loading a
 * scene replaces the root, so cases that wait for a reload keep the old one to compare with.
 */
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Tests.App;

/// <summary>An ads front end whose readiness a test sets, recording the requests it gets.</summary>
public class TestAds : CAdsManager
{
    /// <summary>
    /// Both flags start false, so a TestAds left untouched reports that no interstitial is ready
    /// and that the ads are not loaded.
    /// </summary>
    public bool InterstitialReady;
    public bool AllLoaded;
    /// <summary>
    /// Banner requests are recorded in the same list, so a case about another ad type has to filter
    /// by name rather than compare the whole list.
    /// </summary>
    public readonly List<string> Requests = new();

    public override bool GetIsAdsLoaded() => AllLoaded;
    public override bool GetHasIntersitialAd() => InterstitialReady;
    public override void ShowLevelEndIntersitialAd() => Requests.Add("LevelEndIntersitial");
    public override void ShowCoinMultiplierRewardedVideoAd() => Requests.Add("CoinMultiplierRewardedVideo");
    public override void ShowGenericBannerAd() => Requests.Add("GenericBanner");

    /// <summary>
    /// Sends an ad outcome straight to the subject's subscribers, without going through a TestAds
    /// instance. The root can react inside this call: a Displayed rewarded video has already
    /// changed AppState when it returns, while a delivered one is checked after one more frame.
    /// </summary>
    public static void Publish(EAdType type, EAdsDeliveryStatus status, EPlacementId placement) =>
        CSOA.Publish(CGameSubjects.AdsStatus, new CAdsObserverArgs { AdType = type, AdsDeliveryStatus = status, PlacementId = placement });
}

/// <summary>The application root's machine: start modes, successive fails, result screens, ads, rewards and settings.</summary>
public sealed class AppRootTests : IDisposable
{
    readonly AppRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Read again on each use, because a scene load puts a new root in place. Store it in a local
    /// only to tell the old root from the new one.
    /// </summary>
    static CAppBase App => AppRig.App;

    /// <summary>
    /// Opens L1 with an ads front end in the host and returns that component with the main menu
    /// reached. Since the scenes open in here, ConfigureLevel must be set before the call;
    /// InterstitialReady can still be changed afterwards, before the round ends.
    /// </summary>
    TestAds AddAds(bool enabled = true)
    {
        TestAds? ads = null;
        // The earlier host setup is kept and run first, so a case can add its own objects to the
        // host as well as the ads.
        var previous = _rig.ConfigureHost;
        _rig.ConfigureHost = host =>
        {
            previous?.Invoke(host);
            ads = new SceneObject("Ads").AddComponent<TestAds>();
            ads.AdsEnabled = enabled;
        };
        _rig.RegisterScenes("L1", "L2");
        _rig.RunToMainMenu();
        // The local is filled only when the host callback runs, so the non-null claim depends on
        // RunToMainMenu having started the host.
        return ads!;
    }

    /// <summary>
    /// The state is followed frame by frame: Init when the root first exists, StartLevel after one
    /// step, WaitLevelFinish after the second. StartHost is used instead of RunToMainMenu because
    /// the first frames are what is being checked.
    /// </summary>
    [Fact]
    public void With_an_immediate_start_in_the_instant_mode_a_scene_reaches_the_level_start_in_its_first_frame()
    {
        _rig.ConfigureLevel = level => level.App.StartMode = EStartMode.ImmediateStart;
        _rig.RegisterScenes("L1");
        _rig.StartHost();
        _rig.StepUntil(() => CAppBase.Instance != null, what: "the level scene");
        Assert.Equal(EAppState.Init, App.AppState);

        _rig.Host.Step();
        Assert.Equal(EAppState.StartLevel, App.AppState);
        _rig.Host.Step();
        Assert.Equal(EAppState.WaitLevelFinish, App.AppState);
    }

    /// <summary>
    /// Taps and touches are taken in, as IsFirstTabReceived shows, but they do not move the state
    /// even after ten frames. Only the StartPlay call is followed by a change, and one frame is
    /// enough for it.
    /// </summary>
    [Fact]
    public void In_the_late_mode_the_main_menu_waits_for_the_play_command_whatever_the_input()
    {
        _rig.ConfigureLevel = level => level.App.AppLaunchMode = EAppLaunchMode.LateGameplayLoad;
        _rig.RegisterScenes("L1");
        _rig.RunToMainMenu();

        _rig.Tap();
        App.OnScreenTouch();
        App.On8WidgetTouch();
        _rig.Host.StepFrames(10);
        Assert.Equal(EAppState.MainMenuEntered, App.AppState);
        Assert.True(App.IsFirstTabReceived);

        App.StartPlay();
        _rig.Host.Step();
        Assert.Equal(EAppState.WaitLevelFinish, App.AppState);
        Assert.Contains("OnLevelStarted", AppRig.Analytics.Calls);
    }

    /// <summary>
    /// With a limit of 3, the fails save the counts 1, 2 and 3, and the skip button is hidden,
    /// hidden, then shown. The button therefore appears on the fail that reaches the limit, not on
    /// the one after it.
    /// </summary>
    [Fact]
    public void Successive_fails_count_up_show_the_skip_button_at_the_limit_and_a_win_resets_them()
    {
        _rig.ConfigureLevel = level =>
        {
            level.App.AppLaunchMode = EAppLaunchMode.LateGameplayLoad;
            level.App.SkipButtonDisplayPolicy = ESkipButtonDisplayPolicy.ShowAfterSuccessiveFail;
            level.App.SuccessiveFailCountLimitValueToShowSkipButtonDisplay = 3;
            // Keeps the restart in the same scene. In the late launch mode a level left at its
            // default reloads the scene instead and waits in the main menu, so the loop below
            // would never see the round running again.
            level.LevelObjects[0].RequireSceneReloadAtRestart = false;
        };
        _rig.RegisterScenes("L1");
        _rig.RunToMainMenu();

        var counts = new List<int>();
        var hidden = new List<bool>();
        _rig.StartRound();
        for (int i = 0; i < 3; i++)
        {
            _rig.EndRound(EEndGameState.Fail);
            counts.Add(AppRig.SavedInt("LevelFailCount"));
            hidden.Add(AppRig.Hud.SkipButtonHideEnabled);
            Assert.True(AppRig.Hud.PanalGameEndWithFail!.ActiveSelf);
            // The restart replays the level in the same scene and starts play again.
            App.OnRestartClicked();
            // Both the root and the round have to be running again before the next EndRound; the
            // root's state alone does not show that the round has restarted.
            _rig.StepUntil(() => App.AppState == EAppState.WaitLevelFinish && AppRig.Round.GetIsGameRunning(), 1f, "the restarted level");
        }
        Assert.Equal(new[] { 1, 2, 3 }, counts);
        Assert.Equal(new[] { true, true, false }, hidden);
        Assert.Equal(3, AppRig.Analytics.Calls.Count(c => c == "OnLevelFailed"));
        Assert.Equal(3, AppRig.Analytics.Calls.Count(c => c == "OnLevelRestarted"));
        Assert.Contains("LogButtonClick restartaftergamelay", AppRig.Analytics.Calls);
        // A fail is not a completed level.
        Assert.Equal(0, AppRig.SavedInt("IsPreviousLevelCompleted"));

        // The win comes after three saved fails, so the zero below proves a reset and not just an
        // untouched preference.
        _rig.EndRound(EEndGameState.Win);
        Assert.Equal(0, AppRig.SavedInt("LevelFailCount"));
        Assert.Equal(1, AppRig.SavedInt("IsPreviousLevelCompleted"));
        Assert.True(AppRig.Hud.PanalGameEndWithSuccess!.ActiveSelf);
    }

    /// <summary>
    /// A bonus scene separates what the player sees from what is reported: the panel, the text and
    /// the saved progress are those of a win, while analytics still gets the fail and its play
    /// time.
    /// </summary>
    [Fact]
    public void A_fail_on_a_bonus_scene_shows_the_win_screen_and_resets_the_fail_count_but_reports_the_fail()
    {
        // Saved before the scenes open and different from zero, so that the reset at the end of
        // the level can be seen.
        Prefs.SetInt("LevelFailCount", 2);
        _rig.RegisterScenes(("B1", ESceneType.Bonus));
        _rig.RunToMainMenu();
        _rig.StartRound();
        Assert.Equal("B1 name", AppRig.Hud.LevelText!.Text);

        _rig.EndRound(EEndGameState.Fail);

        Assert.True(AppRig.Hud.PanalGameEndWithSuccess!.ActiveSelf);
        Assert.False(AppRig.Hud.PanalGameEndWithFail!.ActiveSelf);
        Assert.Equal("Completed", AppRig.Hud.GameResultTextSuccess!.Text);
        Assert.Equal(0, AppRig.SavedInt("LevelFailCount"));
        Assert.Equal(1, AppRig.SavedInt("IsPreviousLevelCompleted"));
        // The filter would let OnLevelCompleted through too, so the comparison also proves that no
        // completion was reported, and it fixes the order of the two calls.
        Assert.Equal(new[] { "OnLevelFailed", "LogPlayTime fail" }, AppRig.Analytics.Calls.Where(c => c is "OnLevelFailed" or "OnLevelCompleted" || c.StartsWith("LogPlayTime")));
    }

    /// <summary>
    /// A draw shares the success panel with a win, so the analytics calls are what set it apart:
    /// neither a fail, a completion nor a play time is sent.
    /// </summary>
    [Fact]
    public void A_draw_sends_no_level_analytics_and_no_play_time()
    {
        _rig.RegisterScenes("L1");
        _rig.RunToMainMenu();
        _rig.StartRound();
        _rig.EndRound(EEndGameState.Draw);

        Assert.DoesNotContain(AppRig.Analytics.Calls, c => c is "OnLevelFailed" or "OnLevelCompleted" || c.StartsWith("LogPlayTime"));
        Assert.True(AppRig.Hud.PanalGameEndWithSuccess!.ActiveSelf);
    }

    /// <summary>
    /// Only the ten latest reasons are reported. Twelve are recorded during the round and the
    /// ending adds 13, so 1 to 3 drop out and 4 to 13 are sent, oldest first. Reporting also
    /// empties the keeper, so the next fail starts with no reasons.
    /// </summary>
    [Fact]
    public void Fail_reasons_recorded_in_the_round_reach_analytics_when_the_level_fails()
    {
        _rig.RegisterScenes("L1");
        _rig.RunToMainMenu();
        _rig.StartRound();
        var keeper = CErrorManagerBase.Instance!;
        for (int reason = 1; reason <= 12; reason++) keeper.AddLevelFailReason(reason);

        AppRig.Round.SetEndGameStateFailWithReason(EEndGameState.Fail, 13);
        _rig.StepUntil(() => App.AppState == EAppState.Wait, 5f);

        Assert.Equal(Enumerable.Range(4, 10).Select(r => "LogFailReason " + r), AppRig.Analytics.Named("LogFailReason"));
        Assert.Empty(keeper.FailReasons);
    }

    /// <summary>
    /// InterstitialReady stays false here, so the root goes through WaitLevelFinishAd to the result
    /// screen without waiting for an ad to close. The request is made all the same.
    /// </summary>
    [Fact]
    public void An_interstitial_that_is_not_ready_is_still_requested_and_its_time_is_stored_by_the_next_level_command()
    {
        var ads = AddAds();
        _rig.StartRound();
        Round_SetCoins(0);
        AppRig.Round.SetEndGameState(EEndGameState.Win);
        _rig.StepUntil(() => App.AppState == EAppState.WaitLevelFinishAd, 1f);
        float waitStart = EngineTime.Now;

        _rig.StepUntil(() => App.AppState == EAppState.Wait, 3f, "the result screen");
        // The wait lasts 1.101 s; the extra 0.05 s allows for the state changing only on whole
        // frames.
        Assert.InRange(EngineTime.Now - waitStart, 1.101f, 1.101f + 0.05f);
        Assert.Equal(new[] { "LevelEndIntersitial" }, ads.Requests.Where(r => r != "GenericBanner"));
        // Reaching the result screen does not store the time on this path; the next-level command
        // does. When an interstitial was ready, the time is already stored at the result screen.
        Assert.False(Prefs.HasKey("LastIntersitialTime"));

        App.OnNextLevelClicked();
        Assert.True(Prefs.HasKey("LastIntersitialTime"));
    }

    /// <summary>
    /// Both outcomes must leave the total at the 10 coins collected in the round and still open L2,
    /// so a missing video can neither pay out nor block the player.
    /// </summary>
    [Theory]
    [InlineData(EAdsDeliveryStatus.Failed)]
    [InlineData(EAdsDeliveryStatus.Unknown)] // never shows: the 3 s show-up limit passes
    public void A_coin_multiplier_video_that_fails_or_never_shows_moves_on_to_the_next_level_without_extra_coins(EAdsDeliveryStatus outcome)
    {
        AddAds();
        _rig.StartRound();
        AppRig.Round.CollectReward(System.Numerics.Vector3.Zero, 10, System.Numerics.Vector3.Zero, false, 7f);
        _rig.EndRound(EEndGameState.Win);

        App.OnNextLevelWithWithMultipliedCoinClicked();
        // For Unknown nothing is published at all, which leaves the root to run into its own time
        // limit.
        if (outcome == EAdsDeliveryStatus.Failed)
            TestAds.Publish(EAdType.RewardedVideo, EAdsDeliveryStatus.Failed, EPlacementId.CoinMultiplierRewardedVideo);

        // Five seconds leave room for the 3 s show-up limit and the scene load after it.
        _rig.StepUntil(() => _rig.Runtime.Scenes.ActiveSceneName == "L2", 5f, "the next scene");
        Assert.Equal(10, CUserPersistentData.Instance!.GetTotalCoins());
    }

    /// <summary>
    /// Guards against the Displayed and Hidden results of the first round being carried over. If
    /// they were, the second wait could end at once instead of lasting the 2 s allowed for an ad to
    /// appear.
    /// </summary>
    [Fact]
    public void An_earlier_interstitial_does_not_decide_the_wait_for_the_next_level_end_one()
    {
        // Without a reload the same root plays both rounds, which is the only way an ad result
        // could be left over from the first one. It is set before AddAds because AddAds opens the
        // level.
        _rig.ConfigureLevel = level => level.LevelObjects[0].RequireSceneReloadAtRestart = false;
        var ads = AddAds();
        ads.InterstitialReady = true;
        _rig.StartRound();
        AppRig.Round.SetEndGameState(EEndGameState.Fail);
        _rig.StepUntil(() => App.AppState == EAppState.WaitLevelFinishAdClose, 3f);
        TestAds.Publish(EAdType.Intersitial, EAdsDeliveryStatus.Displayed, EPlacementId.LevelEndIntersitial);
        TestAds.Publish(EAdType.Intersitial, EAdsDeliveryStatus.Hidden, EPlacementId.LevelEndIntersitial);
        _rig.StepUntil(() => App.AppState == EAppState.Wait, 1f, "the first result screen");

        // The same root plays again; this time the interstitial is asked for but never appears.
        App.OnRestartClicked();
        _rig.StepUntil(() => AppRig.Round.GetIsGameRunning(), 5f, "the second round");
        AppRig.Round.SetEndGameState(EEndGameState.Fail);
        _rig.StepUntil(() => App.AppState == EAppState.WaitLevelFinishAdClose, 3f);
        float requested = EngineTime.Now;
        // No ad result is published in this round, so only the time limit can end the wait.
        _rig.StepUntil(() => App.AppState == EAppState.Wait, 4f, "the second result screen");
        Assert.True(EngineTime.Now - requested >= 2f);
    }

    /// <summary>
    /// RequireSceneReloadAtRestart is left at its default here, so the restart replaces the root.
    /// L1 must come back, not L2, and the player has to start play again from the main menu.
    /// </summary>
    [Fact]
    public void A_restart_in_the_late_launch_mode_reloads_the_scene_and_waits_in_its_main_menu()
    {
        _rig.ConfigureLevel = level => level.App.AppLaunchMode = EAppLaunchMode.LateGameplayLoad;
        _rig.RegisterScenes("L1", "L2");
        _rig.RunToMainMenu();
        var first = App;
        _rig.StartRound();
        _rig.EndRound(EEndGameState.Fail);

        App.OnRestartClicked();
        // The old root has to be ruled out, or the wait could be met by a root that is about to go
        // away.
        _rig.StepUntil(() => CAppBase.Instance != first && App.AppState == EAppState.MainMenuEntered, 5f, "the reloaded scene's main menu");

        Assert.Equal("L1", _rig.Runtime.Scenes.ActiveSceneName);
        Assert.Empty(_rig.Logs.Errors);
    }

    /// <summary>
    /// An ad that never reports Displayed is given up after 2 s. One that does is waited for
    /// without that limit: the second row still holds the result screen at 3.9 s and lets it go
    /// only after Hidden.
    /// </summary>
    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 4f)]
    public void A_ready_interstitial_holds_the_result_screen_until_it_closes_or_fails_to_show(bool displayed, float closeAfterSec)
    {
        var ads = AddAds();
        ads.InterstitialReady = true;
        _rig.StartRound();
        AppRig.Round.SetEndGameState(EEndGameState.Win);
        _rig.StepUntil(() => App.AppState == EAppState.WaitLevelFinishAdClose, 3f);
        float requested = EngineTime.Now;
        if (displayed) TestAds.Publish(EAdType.Intersitial, EAdsDeliveryStatus.Displayed, EPlacementId.LevelEndIntersitial);

        // Stops 0.1 s short of the expected end to show that the screen is still held, then lets
        // the wait below find the change.
        _rig.Host.StepSeconds(closeAfterSec - 0.1f);
        Assert.Equal(EAppState.WaitLevelFinishAdClose, App.AppState);
        if (displayed) TestAds.Publish(EAdType.Intersitial, EAdsDeliveryStatus.Hidden, EPlacementId.LevelEndIntersitial);
        _rig.StepUntil(() => App.AppState == EAppState.Wait, 1f, "the result screen");
        Assert.True(EngineTime.Now - requested >= (displayed ? closeAfterSec - 0.1f : 2f));
        // With a ready interstitial the time is stored without any next-level command.
        Assert.True(Prefs.HasKey("LastIntersitialTime"));
    }

    void Round_SetCoins(int coins) => AppRig.Round.SetCoinCollected(coins);

    /// <summary>
    /// Follows the video from request to payment. The round's 10 coins are already in the total
    /// when the button is clicked, and delivery adds 20 more, which makes 30.
    /// </summary>
    [Fact]
    public void The_coin_multiplier_pays_the_extra_coins_once_when_the_video_delivers_and_then_opens_the_next_level()
    {
        var ads = AddAds();
        _rig.StartRound();
        AppRig.Round.CollectReward(System.Numerics.Vector3.Zero, 10, System.Numerics.Vector3.Zero, false, 7f);
        _rig.EndRound(EEndGameState.Win);
        Assert.Equal(10, CUserPersistentData.Instance!.GetTotalCoins());

        App.OnNextLevelWithWithMultipliedCoinClicked();
        // The second click must be ignored: it may neither request another video nor lead to a
        // second payment.
        App.OnNextLevelWithWithMultipliedCoinClicked();
        Assert.Equal(1, ads.Requests.Count(r => r == "CoinMultiplierRewardedVideo"));
        Assert.Equal(EAppState.WaitForRewardedAdShowUp, App.AppState);

        // No frame is stepped between this result and the check, because the root changes state
        // while handling the message.
        TestAds.Publish(EAdType.RewardedVideo, EAdsDeliveryStatus.Displayed, EPlacementId.CoinMultiplierRewardedVideo);
        Assert.Equal(EAppState.WaitRewardedVideoClose, App.AppState);
        TestAds.Publish(EAdType.RewardedVideo, EAdsDeliveryStatus.SuccessfullyDelivered, EPlacementId.CoinMultiplierRewardedVideo);
        _rig.Host.Step();
        Assert.Equal(EAppState.RewardedAdDeliverRewardedCoins, App.AppState);
        Assert.Equal(30, CUserPersistentData.Instance.GetTotalCoins());

        // The payment state lasts about 3 s. The total in memory is 30 from its start, and by its
        // end the saved value must match.
        _rig.Host.StepSeconds(3.05f);
        Assert.Equal(30, AppRig.SavedInt("currency_0intval"));
        // The next level opens: with one level in the scene, the next scene loads.
        _rig.StepUntil(() => _rig.Runtime.Scenes.ActiveSceneName == "L2", 1f, "the next scene");
    }

    /// <summary>
    /// With no ads front end in the host there is nothing to wait for: the click itself sets
    /// MainMenuAfterSkip before a frame passes, and the total stays at zero.
    /// </summary>
    [Fact]
    public void Without_ads_the_coin_multiplier_pays_nothing_and_moves_on_at_once()
    {
        _rig.RegisterScenes("L1", "L2");
        _rig.RunToMainMenu();
        _rig.StartRound();
        _rig.EndRound(EEndGameState.Win);

        App.OnNextLevelWithWithMultipliedCoinClicked();
        Assert.Equal(EAppState.MainMenuAfterSkip, App.AppState);
        _rig.StepUntil(() => _rig.Runtime.Scenes.ActiveSceneName == "L2", 1f, "the next scene");
        Assert.Equal(0, CUserPersistentData.Instance!.GetTotalCoins());
    }

    /// <summary>
    /// The asset's values all differ from the root's defaults, so each check can tell which side
    /// won. Switched off, the asset is still present but the root keeps its own settings, including
    /// a fail limit of 0.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_master_configuration_overrides_the_root_only_while_switched_on(bool enabled)
    {
        // Placed in the host so that the configuration exists before the level's root starts and
        // reads its settings.
        _rig.ConfigureHost = host => new SceneObject("MasterConfiguration").AddComponent<CMasterAppConfigurationManager>().MasterAppConfiguration =
            new CMasterAppConfigurationDataAsset
            {
                MasterAppConfigurationEnabled = enabled,
                StartMode = EStartMode.PlayWidgetClick,
                StartWidgetType = EStartWidgetType.EightJoystick,
                MoneyCollectPolicy = EMoneyCollectPolicy.None,
                SkipButtonDisplayPolicy = ESkipButtonDisplayPolicy.ShowAfterSuccessiveFail,
                SuccessiveFailCountToShowSkipButton = 4,
            };
        _rig.RegisterScenes("L1");
        _rig.RunToMainMenu();

        Assert.Equal(enabled ? EStartMode.PlayWidgetClick : EStartMode.TabAndReleaseToStart, App.StartMode);
        Assert.Equal(enabled ? EStartWidgetType.EightJoystick : EStartWidgetType.TabToPlayText, App.StartWidgetType);
        Assert.Equal(enabled ? EMoneyCollectPolicy.None : EMoneyCollectPolicy.FlyTowardsToMoneyIcon, App.MoneyCollectPolicy);
        Assert.Equal(enabled ? ESkipButtonDisplayPolicy.ShowAfterSuccessiveFail : ESkipButtonDisplayPolicy.AlwaysShow, App.SkipButtonDisplayPolicy);
        Assert.Equal(enabled ? 4 : 0, App.SuccessiveFailCountLimitValueToShowSkipButtonDisplay);
        Assert.Equal(enabled, AppRig.Hud.EightJoyistick!.ActiveSelf);
        Assert.Equal(!enabled, AppRig.Hud.TabToPlayText!.ActiveSelf);
    }

    /// <summary>
    /// Two touches log one "Screen Touch ", while two taps log two "Screen Tab ". The receiver is
    /// called directly, so no pointer input or frame timing affects the counts.
    /// </summary>
    [Fact]
    public void The_tap_to_play_widget_passes_on_every_tap_but_only_the_first_touch()
    {
        _rig.ConfigureLevel = level => level.App.StartMode = EStartMode.FirstTouchToStart;
        _rig.RegisterScenes("L1");
        _rig.RunToMainMenu();
        var receiver = AppRig.Hud.MainMenuPanel!.GetComponentInChildren<CTabToPlayReceiver>()!;

        receiver.OnPointerEnter();
        receiver.OnPointerEnter();
        receiver.OnScreenTab();
        receiver.OnScreenTab();

        Assert.Equal(1, _rig.Logs.Count("Screen Touch "));
        Assert.Equal(2, _rig.Logs.Count("Screen Tab "));
        Assert.True(App.IsFirstTabReceived);
    }

    /// <summary>
    /// The saved vibration value is inverted against the first-run flag: first-run vibration on is
    /// stored as VibrationOff 0. In the last two rows the saved values contradict the first-run
    /// flags, which shows that saved ones win.
    /// </summary>
    public static TheoryData<int?, int?, bool, bool, bool, bool> SettingCases => new()
    {
        // saved "SoundFx", saved "VibrationOff", first-run sound on, first-run vibration on -> listener paused, vibration off
        { null, null, true, true, false, false },
        { null, null, false, false, true, true },
        { 1, 0, false, false, false, false },
        { 0, 1, true, true, true, true },
    };

    [Theory]
    [MemberData(nameof(SettingCases))]
    public void Sound_and_vibration_follow_the_saved_settings_or_write_the_first_run_ones(
        int? savedSound, int? savedVibrationOff, bool initialSound, bool initialVibration, bool paused, bool vibrationOff)
    {
        // A null leaves the key out altogether, which is what makes the run a first one; a saved 0
        // counts as a real setting.
        if (savedSound != null) Prefs.SetInt("SoundFx", savedSound.Value);
        if (savedVibrationOff != null) Prefs.SetInt("VibrationOff", savedVibrationOff.Value);
        _rig.ConfigureLevel = level =>
        {
            level.App.InitialSoundFxOnStatus = initialSound;
            level.App.InitialVibrationOnStatus = initialVibration;
            new SceneObject("Haptics").AddComponent<CVibrationManager>();
        };
        _rig.RegisterScenes("L1");
        _rig.RunToMainMenu();

        Assert.Equal(paused, AudioSystem.Current.ListenerPaused);
        Assert.Equal(vibrationOff, CVibrationManager.Instance!.VibrationOff);
        // A saved value must come through unchanged, and a missing one must have been written from
        // the first-run flag: sound on gives 1, vibration on gives 0.
        Assert.Equal(savedSound ?? (initialSound ? 1 : 0), AppRig.SavedInt("SoundFx"));
        Assert.Equal(savedVibrationOff ?? (initialVibration ? 0 : 1), AppRig.SavedInt("VibrationOff"));
    }

    /// <summary>
    /// The menu passes at once when there is no ads front end or when the ads are already loaded.
    /// Only ads that are present but not loaded hold it, and then for no more than 5 s.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, true, 0f)]
    [InlineData(true, false, 5f)]
    public void The_loading_menu_at_a_session_start_waits_for_the_ads_or_five_seconds(bool withAds, bool loaded, float waitSec)
    {
        TestAds? ads = null;
        _rig.ConfigureHost = host =>
        {
            if (!withAds) return;
            ads = new SceneObject("Ads").AddComponent<TestAds>();
            ads.AllLoaded = loaded;
        };
        _rig.ConfigureLevel = level => level.App.LoadingScreenEnabled = true;
        _rig.RegisterScenes("L1");
        _rig.StartHost();
        // Stops at the first frame with a root, since running on to the main menu would skip the
        // loading menu being timed.
        _rig.StepUntil(() => CAppBase.Instance != null, what: "the level scene");
        Assert.Equal(EAppState.LoadingMenuEnter, App.AppState);

        // Measured in unscaled time, so the time scale has no influence on the result.
        float start = EngineTime.UnscaledNow;
        _rig.StepUntil(() => App.AppState == EAppState.MainMenuEntered, 8f);
        Assert.InRange(EngineTime.UnscaledNow - start, waitSec, waitSec + 0.1f);
    }

    /// <summary>
    /// The state machine is called directly with a cast value, so the exception reaches the
    /// assertion without passing through the host's frame loop.
    /// </summary>
    [Fact]
    public void A_state_outside_the_enumeration_is_not_implemented()
    {
        _rig.RegisterScenes("L1");
        _rig.RunToMainMenu();
        App.AppState = (EAppState)28;
        Assert.Throws<NotImplementedException>(() => App.AppStateMachine());
    }

    sealed class CountingObserver : IObserver
    {
        public int Count;
        public void UpdateObserver(CObserverArgs obj) => Count++;
    }

    /// <summary>
    /// Two observers differ only in the last argument of Subscribe. After the scene change the one
    /// bound to the scene gets nothing, while the other still gets the message once.
    /// </summary>
    [Fact]
    public void The_root_drops_the_scene_subscriptions_when_its_scene_goes()
    {
        _rig.RegisterScenes("L1", "L2");
        _rig.RunToMainMenu();
        var sceneBound = new CountingObserver();
        var kept = new CountingObserver();
        CSOA.Subscribe(CGameSubjects.ResetAllNonvolatileData, sceneBound, true);
        CSOA.Subscribe(CGameSubjects.ResetAllNonvolatileData, kept, false);
        var first = App;

        CSceneManagerBase.Instance!.LoadNextScene();
        _rig.StepUntil(() => CAppBase.Instance != first && CAppBase.Instance!.AppState == EAppState.MainMenuEntered, 1f);
        // Written only after the new scene is up, so nothing but the message published next can
        // bring it back to zero.
        Prefs.SetInt("LevelFailCount", 4);
        CSOA.Publish(CGameSubjects.ResetAllNonvolatileData, new CObserverArgs());

        Assert.Equal(0, sceneBound.Count);
        Assert.Equal(1, kept.Count);
        // The new root subscribed in its own scene.
        Assert.Equal(0, AppRig.SavedInt("LevelFailCount"));
    }
}
