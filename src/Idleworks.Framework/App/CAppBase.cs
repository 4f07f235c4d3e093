/*
 * Runs a level scene as a state machine. OnCreated reads the configuration and finds the sibling
 * managers, OnFirstFrame subscribes and applies saved settings, and OnFrame steps AppStateMachine,
 * whose cases call the virtual hooks. The state changes from two sides: a step works out the next
 * state and stores it at its end, while button commands and UpdateObserver write AppState
 * directly. A direct write made during a step is therefore replaced by the step's own result. The
 * ad flags and time references carry what one state leaves for a later one.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Framework.App;

/// <summary>
/// The application root of a level scene. It drives a level from the main menu through the round to the result screen
/// with the <see cref="EAppState"/> machine, stepped three times every frame: it starts the round, waits for the round's
/// end state, sends the level's end analytics, requests the round end, shows the end-of-level interstitial when one is
/// ready, runs the coin-multiplier rewarded video, shows the win or fail screen and waits for the player's command.
/// It applies the saved sound and vibration settings (writing first-run defaults), counts successive fails, and carries
/// the developer commands skip (Left Shift + S), restart (Left Shift + R) and previous scene (Left Shift + B).
/// </summary>
/// <remarks>
/// The game's subclass calls <see cref="HostLaunched"/> from its first-frame hook, before the base hook: nothing else
/// tells the scene manager that the level scene runs. When the root goes, every scene-bound subscription goes with it.
/// </remarks>
public class CAppBase : Component, IObserver
{
    public const string LastIntersitialTimeKey = "LastIntersitialTime";
    /// <summary>
    /// The name under which the setting is saved; renaming it would make a returning player look
    /// like a first-time one and bring back the initial setting.
    /// </summary>
    public const string SoundFxKey = "SoundFx";
    /// <summary>
    /// Stored the other way round from the sound key: true means that vibration is off.
    /// </summary>
    public const string VibrationOffKey = "VibrationOff";

    public EStartMode StartMode = EStartMode.TabAndReleaseToStart;
    static readonly SingletonSlot<CAppBase> s_instance = new();
    public static CAppBase? Instance { get => s_instance.Value; set => s_instance.Value = value; }
    /// <summary>
    /// In InstantGameplayLoad the main menu loads and starts the level behind itself and waits for
    /// the first tap. In LateGameplayLoad the level is loaded only by StartLevel, after StartPlay.
    /// </summary>
    public EAppLaunchMode AppLaunchMode = EAppLaunchMode.LateGameplayLoad;
    public EStartWidgetType StartWidgetType = EStartWidgetType.TabToPlayText;
    public EMoneyCollectPolicy MoneyCollectPolicy = EMoneyCollectPolicy.FlyTowardsToMoneyIcon;
    [NonSerialized] public EAppState AppState = EAppState.Init;
    public ESkipButtonDisplayPolicy SkipButtonDisplayPolicy = ESkipButtonDisplayPolicy.AlwaysShow;
    public int SuccessiveFailCountLimitValueToShowSkipButtonDisplay;
    public bool EnablePerformanceAnalyzier;
    public bool EnableAppReview;
    public bool LogSystemStatusEnabled;
    public float SystemStatusLogIntervalSec = 5f;
    public bool InitialSoundFxOnStatus = true;
    public bool InitialVibrationOnStatus = true;
    public bool LoadingScreenEnabled;
    public float MaxLoadingDurationSec = 5f;
    /// <summary>
    /// Counted in unscaled seconds from RestartRefTime, so a slowed or stopped game clock does not
    /// hold up the restart.
    /// </summary>
    public float DelayBetweenRestartClickAndReload = 0.25f;
    [NonSerialized] public float LoadingMenuTimeRef;
    public float AutoRestartDelay = 0.5f;
    [NonSerialized] public CLevelManagerBase? LevelManager;
    [NonSerialized] public CGameManagerBase? GameManager;
    [NonSerialized] public CGameplayUIBase? GameplayUI;
    [NonSerialized] public CUserPersistentData? UserPersistentData;
    [NonSerialized] public float AutoRestartTimeRefSec;
    [NonSerialized] public float RestartRefTime;
    [NonSerialized] public bool IsFirstTabReceived;
    [NonSerialized] public float RewardedAdShowupRefTimeSec;
    public float AdsShowupTimeAfterAdRequest = 3f;
    public float WaitDurationForLevelEndAdDisplayTimeSec = 1.101f;
    [NonSerialized] public float LevelEndAdDisplayRefTimeSec;
    [NonSerialized] public float RewardedAdCoinDeliveryRefTimeSec;
    [NonSerialized] public int SuccessiveLevelFailCount;
    public string LevelFailCountKey = "LevelFailCount";
    [NonSerialized] public bool NextLevelWithWithMultipliedCoinClicked;
    [NonSerialized] public float GameEndAnalyticsTimeRefSec;
    [NonSerialized] public float LoadRefTimeSec;
    [NonSerialized] public float LastHeartBeatTimeSec;
    [NonSerialized] public float LevelStartTimeRefSec;
    [NonSerialized] public bool LevelFinishAdClosed;
    [NonSerialized] public bool LevelFinishAdShowed;
    public float MaxLevelEndAdShowupWaitDurationSec = 2f;
    [NonSerialized] public float LevelEndAdShowupRequestTimeRefSec;
    [NonSerialized] protected float RewardedCoinMultiplier = 3f;
    /// <summary>
    /// True from ShowLevelEndAd until MarkAdDisplayTime, so that one request is stamped at most
    /// once.
    /// </summary>
    [NonSerialized] public bool LevelEndAdShowRequested;
    [NonSerialized] public CChangeDetector<EAppState> AppStateChangeDetector = new();

    /// <summary>How long the rewarded coins take to arrive before the next level opens.</summary>
    const float RewardedCoinDeliverySec = 3f;

    /// <summary>How long the analytics of a finished level get before the round is asked to end.</summary>
    const float GameEndAnalyticsSendSec = 0.025f;

    /// <summary>Steps of the state machine in every frame.</summary>
    const int StateStepsPerFrame = 3;

    // ---- managers reached through their single instances; each may be missing ----

    static CSceneManagerBase? Scenes => Exists(CSceneManagerBase.Instance) ? CSceneManagerBase.Instance : null;
    /// <summary>
    /// Exists is asked before the instance is handed out, so callers need only a null check.
    /// </summary>
    static CAdsManager? Ads => Exists(CAdsManager.Instance) ? CAdsManager.Instance : null;
    static CAnalyticsManager? Analytics => CAnalyticsManager.AnalyticsManagerInstance;

    bool InstantMode => AppLaunchMode == EAppLaunchMode.InstantGameplayLoad;

    // ---- life cycle ----

    protected override void OnCreated()
    {
        s_instance.Claim(this);
        LoadRefTimeSec = EngineTime.UnscaledNow;
        var config = CMasterAppConfigurationManager.GetEnabledConfiguration();
        // An enabled configuration replaces the values set on this object; without one they stand.
        if (config != null)
        {
            MoneyCollectPolicy = config.MoneyCollectPolicy;
            SkipButtonDisplayPolicy = config.SkipButtonDisplayPolicy;
            SuccessiveFailCountLimitValueToShowSkipButtonDisplay = config.SuccessiveFailCountToShowSkipButton;
            StartMode = config.StartMode;
            StartWidgetType = config.StartWidgetType;
        }
        // The managers are looked for on this same object. The rest of the class checks them for
        // null, so a missing one is skipped instead of throwing.
        LevelManager = GetComponent<CLevelManagerBase>();
        GameManager = GetComponent<CGameManagerBase>();
        GameplayUI = GetComponent<CGameplayUIBase>();
        UserPersistentData = GetComponent<CUserPersistentData>();
        if (LevelManager == null) Log.Error("the app object has no CLevelManagerBase");
        if (GameManager == null) Log.Error("the app object has no CGameManagerBase");
        LevelFinishAdClosed = false;
        CreateTestLabel();
        AppState = EAppState.Init;
        var scenes = Scenes;
        // The loading screen belongs to the first scene of a session. In other scenes, or with the
        // screen disabled, the machine begins at Init.
        if (scenes != null && scenes.GetIsSessionStart() && LoadingScreenEnabled) AppState = EAppState.LoadingMenuEnter;
        // This mode has no tap to wait for, so the flag is set beforehand and instant launch
        // passes MainMenuEntered without stopping.
        if (StartMode == EStartMode.ImmediateStart) IsFirstTabReceived = true;
    }

    static void CreateTestLabel()
    {
        var label = new SceneObject("cloned TextReward");
        new SceneObject("Image", label.Transform).AddComponent<CUseCase>();
    }

    protected override void OnFirstFrame()
    {
        GameplayUI?.SetStartWidgetState(StartWidgetType, StartMode);
        // The last argument binds the subscription to the scene. OnSceneDestroyed, called in
        // OnDestroyed, ends it, so there is no Unsubscribe for either subject.
        CSOA.Subscribe(CGameSubjects.AdsStatus, this, true);
        CSOA.Subscribe(CGameSubjects.ResetAllNonvolatileData, this, true);

        // GetKeyVal tells whether the key was saved. A saved value is applied; otherwise the
        // initial setting is applied and saved, so later runs take this first branch. The listener
        // is paused when sound is off, hence the negation.
        if (CPrefKeyManager.GetKeyVal(SoundFxKey, out bool soundOn, true)) SetAudioListenerPaused(!soundOn);
        else
        {
            SetAudioListenerPaused(!InitialSoundFxOnStatus);
            CPrefKeyManager.SetKeyVal(SoundFxKey, InitialSoundFxOnStatus);
        }

        var vibration = Exists(CVibrationManager.Instance) ? CVibrationManager.Instance : null;
        if (CPrefKeyManager.GetKeyVal(VibrationOffKey, out bool vibrationOff, false))
        {
            if (vibration != null) vibration.VibrationOff = vibrationOff;
        }
        else
        {
            // Turned round because the key stores "off": an initial status of true is saved as
            // false. The preference is written even when there is no vibration manager to apply it
            // to.
            vibrationOff = !InitialVibrationOnStatus;
            if (vibration != null) vibration.VibrationOff = vibrationOff;
            CPrefKeyManager.SetKeyVal(VibrationOffKey, vibrationOff);
        }
    }

    /// <summary>The player's sound setting is the engine's global listener pause.</summary>
    static void SetAudioListenerPaused(bool paused) => AudioSystem.Current.ListenerPaused = paused;

    protected override void OnFrame()
    {
        // Several steps let states that do not wait follow each other within a frame: Init,
        // MainMenu and MainMenuEntered can all run in the first one. States that do wait are also
        // stepped three times, so their work must bear repetition.
        for (int i = 0; i < StateStepsPerFrame; i++) AppStateMachine();
        if (EngineRuntime.IsDeveloperMode) DeveloperKeys();
        // Unscaled time keeps the heartbeat going while the game clock is slowed or stopped.
        if (LogSystemStatusEnabled && EngineTime.UnscaledNow - LastHeartBeatTimeSec > SystemStatusLogIntervalSec)
        {
            Analytics?.LogSystemStatus((int)AppState);
            LastHeartBeatTimeSec = EngineTime.UnscaledNow;
        }
        // Compared once, after the steps, so a state entered and left within one frame is not
        // logged.
        if (AppStateChangeDetector.Update(AppState)) Log.Info("*AppState: " + AppState);
    }

    void DeveloperKeys()
    {
        var input = EngineRuntime.Current.Input;
        if (!input.IsKeyHeld(Key.LeftShift)) return;
        // Skip and restart go through the button commands themselves, so they are logged as button
        // clicks too.
        if (input.IsKeyPressed(Key.S)) PassLevel();
        if (input.IsKeyPressed(Key.R)) OnRestartClicked();
        if (input.IsKeyPressed(Key.B)) Scenes?.LoadPreviousScene();
    }

    protected override void OnDestroyed()
    {
        CSOA.OnSceneDestroyed();
        s_instance.Release(this);
    }

    // ---- the state machine ----

    public virtual void AppStateMachine()
    {
        // Starts as the current state, so a case that leaves it alone stays where it is. It is
        // stored after the switch, over anything a hook wrote to AppState; that is why AutoRestart
        // calls StartPlay and still names StartLevel as its next state.
        var next = AppState;
        var game = GameManager;
        var hud = GameplayUI;
        // Read once, so that a reference stored and a limit tested in the same step use the same
        // time.
        float now = EngineTime.Now;
        switch (AppState)
        {
            case EAppState.Init:
                Analytics?.LogLevelLoaded();
                InitApp();
                if (Scenes?.ShouldStartGamePlayImmediate ?? false)
                {
                    EnterRestartMenu();
                    AutoRestartTimeRefSec = now;
                    next = EAppState.AutoRestart;
                }
                else next = EAppState.MainMenu;
                break;
            case EAppState.MainMenu:
                if (InstantMode) hud?.ShowGamePlayRunModeAddOnUIs(false);
                EnterMainMenu();
                next = EAppState.MainMenuEntered;
                break;
            // Chosen by ProcessesRewardCollect in instant mode. It shows the menu without the
            // level load and start that EnterMainMenu would do.
            case EAppState.MainMenuAfterSkip:
                hud?.EnterMainMenu();
                next = EAppState.MainMenuEntered;
                break;
            case EAppState.MainMenuEntered:
                StartPerformanceMeasure();
                // Repeated on each step while the menu is open, so the total shown follows changes
                // to the player's coins.
                hud?.SetMainMenuTotalCoins(GetScore());
                // Late launch leaves only through StartPlay.
                if (InstantMode && IsFirstTabReceived) next = EAppState.StartLevel;
                break;
            case EAppState.RestartEnter:
                EnterRestartMenu();
                if (EngineTime.UnscaledNow - RestartRefTime > DelayBetweenRestartClickAndReload) next = EAppState.RestartExit;
                break;
            case EAppState.RestartExit:
                // The scene is reloaded when the level manager asks for it. If it declines, or
                // there is none, the level restarts inside this scene.
                if (LevelManager != null && LevelManager.ShouldReleadSceneAtRestart())
                {
                    // The reload brings a new root in either launch mode; refusing it in the late one stopped every
                    // restart with an error on each frame.
                    Scenes?.ReloadCurrentScene(false);
                    next = EAppState.WaitRestartSceneLoad;
                }
                else
                {
                    LevelManager?.LoadLevel();
                    StartPlay();
                    next = EAppState.StartLevel;
                }
                break;
            // Idles so that the reload is asked for once and not again on each step.
            case EAppState.WaitRestartSceneLoad:
                break;
            case EAppState.AutoRestart:
                if (now - AutoRestartTimeRefSec > AutoRestartDelay)
                {
                    // Init came here without passing EnterMainMenu, so the HUD's instant-mode menu
                    // setup is done at this point.
                    if (InstantMode)
                    {
                        hud?.EnterMainMenuInstantGameplayMode();
                        hud?.SetMainMenuTotalCoins(GetScore());
                    }
                    StartPlay();
                    next = EAppState.StartLevel;
                }
                break;
            // Lasts a single step, so work that must happen once per round belongs here and not in
            // WaitLevelFinish, which repeats.
            case EAppState.StartLevel:
                StartLevel();
                GamePlayEntryUpdate();
                next = EAppState.WaitLevelFinish;
                break;
            case EAppState.WaitLevelFinish:
                if (game != null && game.GetIsGameEnded())
                {
                    OnRoundEndStateSeen(game);
                    next = EAppState.SendGameEndAnalytics;
                }
                // Also runs on the step that sees the end, so the HUD gets the round's last
                // values.
                GamePlayPeriodicUpdates();
                break;
            case EAppState.SendGameEndAnalytics:
                SendGameEndAnalytics();
                GamePlayPeriodicUpdates();
                GameEndAnalyticsTimeRefSec = now;
                next = EAppState.WaitGameEndAnalyticsToBeSend;
                break;
            case EAppState.WaitGameEndAnalyticsToBeSend:
                GamePlayPeriodicUpdates();
                // Gives the reports a moment before EndLevel. At 60 frames a second one frame is
                // about 17 ms, so the 25 ms limit is first passed two frames after the send.
                if (now - GameEndAnalyticsTimeRefSec > GameEndAnalyticsSendSec) next = EAppState.StartPostGameEndProcesses;
                break;
            case EAppState.StartPostGameEndProcesses:
            {
                var ads = Ads;
                // Decided before EndLevel, so a change made while the round is being ended does
                // not alter this round's path.
                bool due = ads != null && ads.GetIsAdsEnabled();
                EndLevel();
                if (due) LevelEndAdDisplayRefTimeSec = now;
                GamePlayPeriodicUpdates();
                next = due ? EAppState.WaitLevelFinishAd : EAppState.ResultDisplay;
                break;
            }
            case EAppState.WaitLevelFinishAd:
                // The time limit keeps a game that does not report itself ready from holding back
                // the result.
                if ((game != null && game.GetGameIsReadyToShowInterstitialAd()) ||
                    now - LevelEndAdDisplayRefTimeSec >= WaitDurationForLevelEndAdDisplayTimeSec)
                {
                    // Asked before ShowLevelEndAd, since showing an ad can change the answer. The
                    // request is made either way, but only a ready ad is waited for.
                    bool ready = GetIsLevelEndIntersitialReady();
                    ShowLevelEndAd();
                    if (ready) LevelEndAdShowupRequestTimeRefSec = now;
                    next = ready ? EAppState.WaitLevelFinishAdClose : EAppState.ResultDisplay;
                }
                break;
            case EAppState.WaitLevelFinishAdClose:
                // Ends on a closing notice, or when the ad has not appeared within the limit. Once
                // it has appeared the limit no longer applies, and the wait lasts until the
                // notice, however long the ad runs.
                if (LevelFinishAdClosed || (!LevelFinishAdShowed && now - LevelEndAdShowupRequestTimeRefSec > MaxLevelEndAdShowupWaitDurationSec))
                {
                    MarkAdDisplayTime();
                    next = EAppState.ResultDisplay;
                }
                break;
            // UpdateObserver leaves this state when the video is displayed, delivered or failed,
            // so only silence reaches the timeout.
            case EAppState.WaitForRewardedAdShowUp:
                if (now - RewardedAdShowupRefTimeSec > AdsShowupTimeAfterAdRequest) next = EAppState.RewardedAdShowUpTimeout;
                break;
            // Left through UpdateObserver, on the delivered or failed notice of the
            // coin-multiplier video.
            case EAppState.WaitRewardedVideoClose:
                break;
            case EAppState.RewardedAdCompleteRewardReceived:
                DeliverRewardedCoins();
                // The coins are paid on entering this state, and the next one only holds the
                // screen for 3 seconds while they arrive.
                RewardedAdCoinDeliveryRefTimeSec = now;
                next = EAppState.RewardedAdDeliverRewardedCoins;
                break;
            case EAppState.RewardedAdDeliverRewardedCoins:
                // Passes false because the coins have already been paid; true would pay them a
                // second time.
                if (now - RewardedAdCoinDeliveryRefTimeSec >= RewardedCoinDeliverySec) next = ProcessesRewardCollect(false);
                break;
            case EAppState.RewardedAdFailed:
            case EAppState.RewardedAdShowUpTimeout:
                // No video, no extra coins: play goes on to the next level as after a plain collect, instead of
                // leaving the player on a result screen whose button has already been used.
                next = ProcessesRewardCollect(false);
                break;
            // Nothing to poll here: a command such as OnNextLevelClicked writes AppState from
            // outside.
            case EAppState.WaitLevelSwitch:
            case EAppState.Wait:
                break;
            // Moves on to Wait at once, so the result is shown and the data saved once, not on
            // each step.
            case EAppState.ResultDisplay:
                DisplayGameResult();
                next = EAppState.Wait;
                break;
            case EAppState.LoadingMenuEnter:
                LoadingMenuTimeRef = EngineTime.UnscaledNow;
                hud?.ShowLoadingMenu();
                next = EAppState.LoadingMenuWait;
                break;
            case EAppState.LoadingMenuWait:
            {
                var ads = Ads;
                float elapsed = EngineTime.UnscaledNow - LoadingMenuTimeRef;
                // Without an ads manager there is nothing to load, so the loading menu closes on
                // its first check.
                if (ads == null)
                {
                    hud?.HideLoadingMenu();
                    next = EAppState.Init;
                }
                else if (ads.GetIsAdsLoaded())
                {
                    hud?.SetLoadingProgressPercent(100f);
                    next = EAppState.LoadingMenuComplete;
                }
                else if (elapsed <= MaxLoadingDurationSec)
                {
                    // The bar shows elapsed time, not loaded data: 2 of 5 seconds give 40 per
                    // cent, and it jumps to 100 when the ads are in. The test for a limit above
                    // zero avoids dividing by zero.
                    hud?.SetLoadingProgressPercent(MaxLoadingDurationSec > 0f ? elapsed / MaxLoadingDurationSec * 100f : 100f);
                }
                else next = EAppState.LoadingMenuTimeout;
                break;
            }
            // Success and timeout end alike, so slow ads delay the start of the game by the limit
            // at most and do not prevent it.
            case EAppState.LoadingMenuComplete:
            case EAppState.LoadingMenuTimeout:
                hud?.HideLoadingMenu();
                next = EAppState.Init;
                break;
            // A state without a case throws on its first step, so a new EAppState value must be
            // added here even if it only waits.
            default:
                throw new NotImplementedException("app state " + (int)AppState);
        }
        AppState = next;
    }

    /// <summary>
    /// The round has an end state. Only a level that may count as completed is marked so, so that quitting at the fail
    /// screen of a failable level replays that level on the next launch instead of skipping it.
    /// </summary>
    void OnRoundEndStateSeen(CGameManagerBase game)
    {
        var scenes = Scenes;
        // Without a scene manager the level counts as failable; DisplayGameResult uses the same
        // default.
        bool failable = scenes?.GetIsLevelFailableOrWinable() ?? true;
        // A round lost in a level that cannot be failed counts as completed and also clears the
        // run of fails.
        bool failed = game.GetIsLevelFailed() && failable;
        scenes?.SetIsPreviousLevelCompleted(!failed);
        StopPerformanceMeasure();
        if (failed)
        {
            IncreaseLevelFailCount();
            var keeper = CErrorManagerBase.Instance;
            if (Exists(keeper)) keeper!.SendFailReasonsToAnalyticsAndResetFailReasonList();
        }
        else ResetLevelFailCount();
    }

    // ---- hooks of the machine ----

    public virtual void InitApp()
    {
        GameplayUI?.Init();
        var rc = CRemoteConfigManagerBase.Instance;
        // Publishing is allowed only after the HUD's Init, so observers that touch the HUD are not
        // notified ahead of it; keep this order.
        if (Exists(rc)) rc!.CanPublishRemoteConfigData = true;
    }

    public virtual void EnterMainMenu()
    {
        var hud = GameplayUI;
        // Instant mode prepares the round behind the menu: load, HUD reset, level text, then
        // start. StartLevel later only passes on that the tap has come. Late mode runs the same
        // sequence there.
        if (InstantMode)
        {
            hud?.EnterMainMenuInstantGameplayMode();
            hud?.SetMainMenuTotalCoins(GetScore());
            LevelManager?.LoadLevel();
            hud?.Reset();
            SetLevelText();
            GameManager?.StartLevel();
        }
        else
        {
            hud?.EnterMainMenu();
            hud?.SetMainMenuTotalCoins(GetScore());
        }
        StartRoutine(StartBannerAds());
        LevelFinishAdClosed = false;
        // An interstitial of an earlier round must not count as this round's: the level-end wait would skip its limit.
        LevelFinishAdShowed = false;
    }

    /// <summary>
    /// Runs beside the state machine. Ads is looked up after the wait, so a manager that appears or
    /// goes during that second is handled.
    /// </summary>
    IEnumerator StartBannerAds()
    {
        yield return Wait.Seconds(1f);
        Ads?.ShowGenericBannerAd();
    }

    public virtual void EnterRestartMenu()
    {
        GameManager?.OnRestartCompleted();
        GameplayUI?.EnterRestartMenu();
    }

    public virtual void StartLevel()
    {
        var hud = GameplayUI;
        if (InstantMode) GameManager?.NotifyInstantModeTabToStartReceived();
        else
        {
            LevelManager?.LoadLevel();
            hud?.Reset();
            SetLevelText();
            GameManager?.StartLevel();
        }
        hud?.ShowGamePlayUIs();
        var scenes = Scenes;
        var analytics = Analytics;
        if (scenes != null && scenes.ShouldStartGamePlayImmediate) analytics?.OnLevelRestarted();
        else if (scenes != null && scenes.IsRestart)
        {
            analytics?.OnLevelRestarted();
            // Set by RestartLevel and used up here; left standing, it would make the next level's
            // start be reported as a restart.
            scenes.IsRestart = false;
        }
        else analytics?.OnLevelStarted();
        // Start of the play time that the end analytics and GetCurrentLevelPlayTime measure. It is
        // unscaled, so slowed or paused play counts in real seconds.
        LevelStartTimeRefSec = EngineTime.UnscaledNow;
    }

    public void SetLevelText()
    {
        var hud = GameplayUI;
        if (hud == null) return;
        var scenes = Scenes;
        // Special and bonus levels show their scene's name, the others a number.
        if (scenes != null && (scenes.GetIsCurrentSceneSpecialLevel() || scenes.GetIsCurrentSceneBonusLevel()))
            hud.SetLevel(scenes.GetCurrentSceneHumanReadableName());
        else
        {
            // The scene manager's index is shown as it is. Only the fallback counts from zero and
            // gets 1 added, because + binds tighter than ??: LevelInScene 0 shows 1, and so does a
            // missing level manager.
            int level = scenes?.GetLevelIndex() ?? (LevelManager?.LevelInScene ?? 0) + 1;
            hud.SetLevel(CTextManager.GetText("LV. ") + level.ToString(CultureInfo.InvariantCulture));
        }
    }

    public virtual void RestartLevel()
    {
        var scenes = Scenes;
        // StartLevel reads this mark to report a restart instead of a new start.
        if (scenes != null) scenes.IsRestart = true;
        AppState = EAppState.RestartEnter;
        GameManager?.ReturnedToMainMenu();
        EnterRestartMenu();
        // The delay before RestartExit counts from here.
        RestartRefTime = EngineTime.UnscaledNow;
        GameManager?.OnRestartEntered();
    }

    public virtual void EndLevel() => GameManager?.EndLevelRequest();

    /// <summary>
    /// Used by PassLevel, which goes on to the next level in the same call and so cannot wait for
    /// the state machine to ask for the end.
    /// </summary>
    public virtual void EndLevelImmadiate() => GameManager?.ImmadiateEndLevel();

    /// <summary>
    /// Copies the game's values to the HUD on each step from WaitLevelFinish through the one that
    /// ends the round. Without both a HUD and a game manager it does nothing.
    /// </summary>
    public virtual void GamePlayPeriodicUpdates()
    {
        var hud = GameplayUI;
        var game = GameManager;
        if (hud == null || game == null) return;
        hud.SetFeverModePercent(game.FeverModePercent);
        hud.SetProgressPercent(game.ProgressPercent, game.ProgressPercentSetImmediate);
        hud.SetItemCount(game.ItemCount);
        hud.SetCoinCollected(game.CoinCollected);
        hud.UpdateTotalCoins();
    }

    public virtual void GamePlayEntryUpdate()
    {
        var hud = GameplayUI;
        if (hud == null) return;
        hud.SetItemName(GameManager?.ItemName ?? "");
        hud.SetMainMenuTotalCoins(GetScore());
    }

    public virtual void DisplayGameResult()
    {
        var hud = GameplayUI;
        var game = GameManager;
        if (hud != null && game != null)
        {
            hud.SetGameResultText(game.GetGameResultText());
            bool failable = Scenes?.GetIsLevelFailableOrWinable() ?? true;
            // The same test as in OnRoundEndStateSeen, so the screen shown agrees with the fail
            // count and the saved completion.
            if (failable && game.GetIsLevelFailed())
            {
                hud.ShowFailUIs();
                hud.SetCoinCollected(game.CoinCollected);
                // The count already includes the fail just seen: with a limit of 3, the button
                // stays hidden after two fails in a row and appears after the third.
                if (SkipButtonDisplayPolicy == ESkipButtonDisplayPolicy.ShowAfterSuccessiveFail)
                    hud.SkipButtonHideEnabled = SuccessiveLevelFailCount < SuccessiveFailCountLimitValueToShowSkipButtonDisplay;
            }
            else
            {
                // Given before ShowWinUIs, so that the position is known when the win display
                // begins.
                hud.SetWinParticlesPosition(game.WinParticlesPosition);
                hud.ShowWinUIs();
                hud.SetCoinCollected(game.CoinCollected);
            }
        }
        // Runs even without a HUD or game manager, so the round's data is saved before the player
        // can leave the result screen.
        UserPersistentData?.Save();
    }

    public virtual void StartPerformanceMeasure() => SetPerformanceMeasure(true);

    public virtual void StopPerformanceMeasure() => SetPerformanceMeasure(false);

    /// <summary>
    /// Does nothing unless the analyzer is enabled and present. The open menu turns it on again on
    /// each step, which only repeats this assignment; the round's end turns it off.
    /// </summary>
    void SetPerformanceMeasure(bool on)
    {
        var analyzer = CPerformanceAnalyzerBase.Instance;
        if (EnablePerformanceAnalyzier && Exists(analyzer)) analyzer!.StartPerformanceMeasure = on;
    }

    /// <summary>
    /// Returns the next state instead of storing it, because the state machine would overwrite a
    /// direct write. The button command, which runs outside the machine, assigns the result itself.
    /// </summary>
    public virtual EAppState ProcessesRewardCollect(bool deliver_rewarded_coins)
    {
        LevelManager?.NextLevel();
        if (deliver_rewarded_coins) DeliverRewardedCoins();
        GameManager?.ReturnedToMainMenu();
        return InstantMode ? EAppState.MainMenuAfterSkip : EAppState.MainMenu;
    }

    /// <summary>
    /// Pays the coin multiplier's extra: the collected coins times (multiplier - 1), which with the coins paid during
    /// the round gives the player the multiplied amount. The collect animation pays it, once.
    /// </summary>
    public virtual void DeliverRewardedCoins()
    {
        int collected = GameManager?.CoinCollected ?? 0;
        // 10 collected coins and a multiplier of 3 give 10 * (3 - 1) = 20 extra, 30 in all. The
        // cast drops a fraction, so 2.5 would pay like 2.
        int extra = collected * ((int)RewardedCoinMultiplier - 1);
        OnReceivedRewardedCoin(extra);
    }

    public virtual void OnReceivedRewardedCoin(int coin) =>
        GameManager?.CollectReward(Vector3.Zero, coin, Vector3.Zero, true, 7f);

    // ---- level-end interstitial ----

    bool GetIsLevelEndIntersitialReady()
    {
        // A time saved by an earlier run would lie in this run's future; only this run's interstitials count.
        float last = CIntersitialAdPacing.GetLastIntersitialTime();
        var ads = Ads;
        return ads != null && ads.GetHasIntersitialAd() && CheckIntersitialAdInterval(last);
    }

    void ShowLevelEndAd()
    {
        var ads = Ads;
        if (ads == null) return;
        // The flags answer this request: what an earlier interstitial set (an in-game one, or last round's) would
        // otherwise end the wait at once or hold it for ever.
        LevelFinishAdShowed = false;
        LevelFinishAdClosed = false;
        LevelEndAdShowRequested = true;
        // Comes last because a notice raised during this call must find the flags already cleared;
        // clearing them afterwards would wipe it out.
        ads.ShowLevelEndIntersitialAd();
    }

    /// <summary>
    /// Called both when the wait for the ad ends and when the player goes on to the next level.
    /// Whichever comes first records the time; the other finds the flag cleared and does nothing.
    /// </summary>
    void MarkAdDisplayTime()
    {
        if (!LevelEndAdShowRequested) return;
        CIntersitialAdPacing.MarkAdDisplayTime();
        LevelEndAdShowRequested = false;
    }

    /// <summary>
    /// The base accepts any time. A subclass can override this to refuse an ad too soon after the
    /// last one, which sends the machine straight to the result.
    /// </summary>
    public virtual bool CheckIntersitialAdInterval(float last_intersitial_time) => true;

    void SendGameEndAnalytics()
    {
        var game = GameManager;
        var analytics = Analytics;
        if (game == null || analytics == null) return;
        bool win = game.GetEndGameState() == EEndGameState.Win;
        bool fail = game.GetEndGameState() == EEndGameState.Fail;
        // An end state that is neither a win nor a fail sends nothing, play time included.
        if (!win && !fail) return;
        if (win) analytics.OnLevelCompleted();
        else analytics.OnLevelFailed();
        analytics.LogPlayTime(win, EngineTime.UnscaledNow - LevelStartTimeRefSec);
    }

    // ---- successive fails ----

    void IncreaseLevelFailCount()
    {
        // Counts on from the saved number, not from the field, because a reloaded scene brings a
        // new root whose field is zero. With nothing saved the default 0 makes the first fail 1.
        CPrefKeyManager.GetKeyVal(LevelFailCountKey, out int count, 0);
        SuccessiveLevelFailCount = count + 1;
        CPrefKeyManager.SetKeyVal(LevelFailCountKey, SuccessiveLevelFailCount);
    }

    /// <summary>
    /// Clears both copies; with only the field cleared, the next fail would count on from the saved
    /// number.
    /// </summary>
    void ResetLevelFailCount()
    {
        SuccessiveLevelFailCount = 0;
        CPrefKeyManager.SetKeyVal(LevelFailCountKey, 0);
    }

    // ---- commands of HUD buttons and start widgets ----

    public virtual void StartPlay()
    {
        AppState = EAppState.StartLevel;
        GameplayUI?.ShowGamePlayUIs();
    }

    public virtual void OnRestartClicked()
    {
        // Read before RestartLevel, whose calls on the game manager may change the answer. It
        // decides whether the click is logged as during or after play.
        bool ended = GameManager?.GetIsGameEnded() ?? false;
        Analytics?.LogButtonClick(ended ? CAnalyticsCommonButtonNames.RestartAfterGamePlay : CAnalyticsCommonButtonNames.RestartOnGamePlay);
        RestartLevel();
    }

    public virtual void OnNextLevelClicked()
    {
        // Covers an ad request that the machine has not stamped itself, as when no ad was ready
        // and it went straight to the result.
        MarkAdDisplayTime();
        ResetLevelFailCount();
        GameplayUI?.DestroyWinParticles();
        if (InstantMode) AppState = EAppState.WaitLevelSwitch;
        else
        {
            GameManager?.ReturnedToMainMenu();
            AppState = EAppState.MainMenu;
        }
        // Called after AppState is set, so a state written during this call is kept.
        LevelManager?.NextLevel();
    }

    public virtual void OnNextLevelWithWithMultipliedCoinClicked()
    {
        // Lets the button act once: a second press during the wait would ask for another video and
        // start the limit again.
        if (NextLevelWithWithMultipliedCoinClicked) return;
        var ads = Ads;
        if (ads != null && ads.GetIsAdsEnabled())
        {
            ads.ShowCoinMultiplierRewardedVideoAd();
            AppState = EAppState.WaitForRewardedAdShowUp;
            // Must use the same clock as the test in WaitForRewardedAdShowUp, which compares it
            // with EngineTime.Now.
            RewardedAdShowupRefTimeSec = EngineTime.Now;
        }
        else AppState = ProcessesRewardCollect(false);
        NextLevelWithWithMultipliedCoinClicked = true;
    }

    public virtual void PassLevel()
    {
        bool ended = GameManager?.GetIsGameEnded() ?? false;
        var analytics = Analytics;
        analytics?.LogButtonClick(ended ? CAnalyticsCommonButtonNames.SkipAfterGamePlay : CAnalyticsCommonButtonNames.SkipOnGamePlay);
        analytics?.OnLevelSkipped();
        GameManager?.OnLevelSkipped();
        // Ends the round before the level switch, which does not do so itself. OnNextLevelClicked
        // also clears the fail count, so a skip breaks a run of fails.
        EndLevelImmadiate();
        OnNextLevelClicked();
    }

    public virtual void OnWatchVideoAndGetRewardClicked()
    {
    }

    public virtual void OnReviveClicked()
    {
    }

    public void OnShowInventoryClicked() => GameplayUI?.ShowWeaponInventory();

    public void OnInventoryCloseClicked() => GameplayUI?.CloseWeaponInventory();

    /// <summary>
    /// Each start mode listens to its own handler: here a tap sets the flag only in
    /// TabAndReleaseToStart and is otherwise just logged. The touch and widget handlers below work
    /// the same way for their modes.
    /// </summary>
    public void OnScreenTab()
    {
        if (StartMode == EStartMode.TabAndReleaseToStart) IsFirstTabReceived = true;
        Log.Info("Screen Tab ");
    }

    public void OnScreenTouch()
    {
        if (StartMode == EStartMode.FirstTouchToStart) IsFirstTabReceived = true;
        Log.Info("Screen Touch ");
    }

    public void On8WidgetTouch()
    {
        if (StartMode == EStartMode.PlayWidgetClick) IsFirstTabReceived = true;
        Log.Info("Screen Touch ");
    }

    public void OnGameEndWithSuccessAnimationFinished()
    {
        var scenes = Scenes;
        // The request waits until a second unique level has been played; a count of 1 still
        // returns here.
        if (!EnableAppReview || scenes == null || scenes.TotalUniqueLevelPlayed <= 1) return;
        var review = CAppReview.Instance;
        if (Exists(review)) review!.AskForReviewNow();
        Analytics?.LogAppReviewDisplay();
    }

    public void SetSpecialSceneLoadRequest(int level_ind) => Scenes?.SetSpecialSceneLoadRequestParams(true, level_ind);

    /// <summary>Developer level switch inside the scene, in developer mode only: N the next level (wrapping), B the previous one.</summary>
    public void ChangeNextLevel()
    {
        var levels = LevelManager;
        if (!EngineRuntime.IsDeveloperMode || levels == null || levels.MaxLevelCount == 0) return;
        var input = EngineRuntime.Current.Input;
        // With 5 levels, N goes from 4 to 0 and B from 0 to 4. The test for zero levels above
        // keeps the remainder from dividing by zero, and N wins if both keys are pressed.
        if (input.IsKeyPressed(Key.N)) levels.ChangeLevelInScene((levels.LevelInScene + 1) % levels.MaxLevelCount);
        else if (input.IsKeyPressed(Key.B)) levels.ChangeLevelInScene(levels.LevelInScene > 0 ? levels.LevelInScene - 1 : levels.MaxLevelCount - 1);
    }

    public void HostLaunched() => Scenes?.OnHostLaunched();

    // ---- queries ----

    public bool GetIsLaunchModeInstantGameplayLoad() => AppLaunchMode == EAppLaunchMode.InstantGameplayLoad;
    public bool GetIsLaunchModeLateGameplayLoad() => AppLaunchMode == EAppLaunchMode.LateGameplayLoad;
    public float GetTimeSinceLevelLoad() => EngineTime.UnscaledNow - LoadRefTimeSec;
    /// <summary>
    /// Until the first StartLevel the reference is zero, so the result is then the whole unscaled
    /// engine time.
    /// </summary>
    public float GetCurrentLevelPlayTime() => EngineTime.UnscaledNow - LevelStartTimeRefSec;
    public CLevelManagerBase? GetLevelManager() => LevelManager;
    public CGameManagerBase? GetGameManager() => GameManager;
    public CUserPersistentData? GetUserPersistentData() => UserPersistentData;

    /// <summary>
    /// Gives zero when there is no persistent data. The menu totals read the coins through this
    /// method, so an override changes what they show.
    /// </summary>
    public virtual int GetScore() => UserPersistentData?.GetTotalCoins() ?? 0;

    /// <summary>
    /// The three known placements are reported by name, others by their number, so an unlisted 42
    /// gives "42" instead of failing.
    /// </summary>
    public virtual string GetRewardVideoAnalyticsPlacementId(int placement) => placement switch
    {
        (int)EPlacementId.CoinMultiplierRewardedVideo => "CoinMultiplierRewardedVideo",
        (int)EPlacementId.ItemUpgradeRewardedVideo => "ItemUpgradeRewardedVideo",
        (int)EPlacementId.SpecialSceneRewardedVideo => "SpecialSceneRewardedVideo",
        _ => placement.ToString(CultureInfo.InvariantCulture),
    };

    // ---- events ----

    public virtual void UpdateObserver(CObserverArgs obj)
    {
        // Handled ahead of the ad test, since this notice need not carry ad arguments. The count
        // lives in a field as well as in storage, so it has to be cleared here too.
        if (obj.Key == CGameSubjects.ResetAllNonvolatileData)
        {
            ResetLevelFailCount();
            return;
        }
        if (obj.Key != CGameSubjects.AdsStatus || obj is not CAdsObserverArgs ad) return;
        // These notices count only while the machine is waiting for this video; one that arrives
        // after the timeout is ignored and pays nothing.
        if ((AppState == EAppState.WaitForRewardedAdShowUp || AppState == EAppState.WaitRewardedVideoClose) &&
            ad.PlacementId == EPlacementId.CoinMultiplierRewardedVideo)
        {
            switch (ad.AdsDeliveryStatus)
            {
                // Leaving the first waiting state also lifts the limit on the video's appearance.
                case EAdsDeliveryStatus.Displayed: AppState = EAppState.WaitRewardedVideoClose; break;
                case EAdsDeliveryStatus.Failed: AppState = EAppState.RewardedAdFailed; break;
                case EAdsDeliveryStatus.SuccessfullyDelivered: AppState = EAppState.RewardedAdCompleteRewardReceived; break;
            }
        }
        // Not tied to a state or placement: an interstitial shown at another moment sets these
        // flags too, which is why ShowLevelEndAd clears them before its own request.
        if (ad.AdType == EAdType.Intersitial)
        {
            switch (ad.AdsDeliveryStatus)
            {
                case EAdsDeliveryStatus.SuccessfullyDelivered:
                case EAdsDeliveryStatus.Failed:
                case EAdsDeliveryStatus.Hidden:
                    // Delivery, failure and hiding each end the wait in WaitLevelFinishAdClose, so
                    // a failed ad does not hold back the result.
                    LevelFinishAdClosed = true;
                    break;
                case EAdsDeliveryStatus.Displayed:
                    LevelFinishAdShowed = true;
                    break;
            }
        }
    }
}
