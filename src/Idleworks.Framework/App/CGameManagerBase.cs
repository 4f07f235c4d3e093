/*
 * Drives a round as a state machine that takes one step per OnFrame: StartLevel resets the round
 * and sets Init, and later steps lead through Prerun and Run to Ended. While in Run, each step
 * turns the pointer into MouseState, touch records and hook calls before the level processor runs.
 * The result (EndGameState) and the phase (GameManagerState) are separate fields, so setting a
 * result does not stop the round; EndLevelRequest does that. The camera methods work on parts
 * cached by SetVirtualCamCamera, which must therefore run first. Reward, spending and hint methods
 * look up the HUD when they need it and go on without it.
 */
using System.Collections;
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Framework.App;

/// <summary>Called when an animated spend's dropping money arrives.</summary>
public delegate void DelegateToSpendMoneyAnimated();

/// <summary>
/// The round controller of a level scene. The application root starts a round and asks it to end; in between it steps
/// <see cref="EGameManagerState"/> once a frame, reads the primary touch and its quick swipes, and calls the current
/// level processor's hooks. A round ends only after someone sets the end state and the root requests the end: a
/// <see cref="GameEndingIntervalSec"/> ending phase, then <see cref="CGameSubjects.GameEnded"/> and every job's
/// level-end hook. Jobs in the default start mode step only while the round is in <see cref="EGameManagerState.Run"/>.
/// It is also where gameplay pays rewards, spends money with an animation, shakes the camera and shows touch hints.
/// </summary>
public class CGameManagerBase : Component
{
    /// <summary>A quick touch is released within this many seconds of its press.</summary>
    public const float QuickTouchMaxSec = 0.25f;

    /// <summary>Screen pixels a touch must travel to count as a swipe.</summary>
    public const float SwipeMinPixels = 50f;

    /// <summary>
    /// Claimed in OnCreated and released in OnDestroyed, so Instance follows the life of the
    /// component.
    /// </summary>
    static readonly SingletonSlot<CGameManagerBase> s_instance = new();

    public static CGameManagerBase? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    /// <summary>
    /// May be null: the hook calls are then skipped and the round still steps through its states,
    /// but EndGame announces nothing.
    /// </summary>
    public CLevelProcessorBase? LevelProcessor;

    /// <summary>The level's on-screen joystick, set in the level data; the joystick drivers read it here.</summary>
    public COnScreenJoystick? Joystick;

    /// <summary>
    /// The state machine applies this value on each frame, so a direct change to the field shows up
    /// without a call to ShowJoystick.
    /// </summary>
    public bool ShowJoystickGraphics = true;
    public bool GamePlayTouchAnalyticsLogEnabled = true;
    public bool MainMenuTouchAnalyticsLogEnabled = true;
    public float GameEndingIntervalSec = 0.5f;
    public int TargetFrameRate = 50;
    public bool TargetFrameRateEnable = true;
    public bool OverrideCameraFarNearPlaneDistance;
    public float NearClipDistanceMeter;
    public float FarClipDistanceMeter;

    /// <summary>The scene camera among the object's children.</summary>
    [NonSerialized] public SceneCamera? Cam;

    /// <summary>
    /// The phase of the round. Apart from the machine itself, StartLevel, StartGame,
    /// EndLevelRequest, ImmadiateEndLevel and NotifyInstantModeTabToStartReceived write it without
    /// looking at the phase they replace.
    /// </summary>
    [NonSerialized] protected EGameManagerState GameManagerState = EGameManagerState.Wait;
    /// <summary>
    /// The result of the round, kept from the moment it is set until the next StartLevel clears it,
    /// so it can still be read after the round has ended.
    /// </summary>
    [NonSerialized] protected EEndGameState EndGameState = EEndGameState.YetUndetermined;
    [NonSerialized] public CTickTock GameTimer = null!;
    [NonSerialized] public CUserPersistentData? UserPersistentData;
    /// <summary>
    /// Measures the ending phase: ticked when the end request is handled and compared with
    /// GameEndingIntervalSec in the Ending state.
    /// </summary>
    [NonSerialized] public CTickTock EndGameTimer = null!;
    [NonSerialized] public EMouseState MouseState;
    /// <summary>
    /// Running tally of the round, set to zero by StartGame. The collect methods add to it before
    /// the HUD animation starts, so it can be ahead of what the screen shows.
    /// </summary>
    [NonSerialized] public int CoinCollected;
    [NonSerialized] public float FeverModePercent;
    [NonSerialized] public float ProgressPercent;
    [NonSerialized] public bool ProgressPercentSetImmediate;
    [NonSerialized] public int ItemCount;
    [NonSerialized] public string ItemName = "";
    [NonSerialized] public Vector3 WinParticlesPosition;

    /// <summary>The brain that puts the scene camera on the live virtual camera; set in the level data.</summary>
    public CameraBrain? mVirtualCamBrain;

    /// <summary>The level's clear-shot camera group and its parts, taken when a level becomes active.</summary>
    [NonSerialized] public ClearShotCameraGroup? VirtualCamCamera;
    [NonSerialized] public VirtualCamera? mVirtualCamVirtualCamera;
    [NonSerialized] public VirtualCameraFollow? mVirtualCamTransposer;
    [NonSerialized] public VirtualCameraAim? mVirtualCamComposer;
    [NonSerialized] public CCameraShaker? CameraShaker;

    /// <summary>
    /// Time and screen position of the last press; together with TouchEnd it gives the length and
    /// travel of a touch. Both keep their values between touches.
    /// </summary>
    [NonSerialized] public SMouseData TouchStart;
    [NonSerialized] public SMouseData TouchEnd;
    /// <summary>
    /// Kept so that OnLevelSkipped can stop the drag hint; null once the hint has run to its end.
    /// </summary>
    [NonSerialized] public Routine? HorizontalDragIndicatorCrHandle;
    /// <summary>
    /// Taken from the unscaled clock, as is the time it is subtracted from when a fail reason is
    /// recorded; both must use the same clock.
    /// </summary>
    [NonSerialized] public float GameStartTimeSec;
    [NonSerialized] public int Stage;
    /// <summary>
    /// Holds one pending callback at a time, and is emptied when that callback is called.
    /// </summary>
    [NonSerialized] public DelegateToSpendMoneyAnimated? DelegateSpendMoneyAnimated;
    [NonSerialized] protected bool IsInFeverMode;

    [NonSerialized] public string DebugText = "";
    [NonSerialized] public float DebugTextTimeSec;

    // Kept so that each hint waits without allocating.
    readonly WaitSeconds _hintCheckWait = new(0.5f, false);

    // ---- life cycle ----

    protected override void OnCreated()
    {
        GameTimer = new CTickTock();
        EndGameTimer = new CTickTock();
        Cam = GetComponentInChildren<SceneCamera>(true);
        UserPersistentData = GetComponent<CUserPersistentData>();
        // With the switch off, the engine's current frame rate target is left as it is.
        if (TargetFrameRateEnable) EngineTime.TargetFrameRate = TargetFrameRate;
        // Claimed last, when the timers and component references above are already filled in for
        // code that arrives through Instance.
        s_instance.Claim(this);
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    protected override void OnFirstFrame() => ApplyJoystickGraphics();

    protected override void OnFrame()
    {
        // The round steps before the developer keys are read, so a result set by a key is first
        // seen by the machine on the next frame.
        GameManagerStateMachine();
        if (!EngineRuntime.IsDeveloperMode) return;
        var input = EngineRuntime.Current.Input;
        if (!input.IsKeyHeld(Key.LeftMeta) || !input.IsKeyHeld(Key.LeftShift)) return;
        // The keys record a result and nothing more; the round goes on until EndLevelRequest is
        // called.
        if (input.IsKeyPressed(Key.Escape)) SetEndGameState(EEndGameState.Fail);
        else if (input.IsKeyPressed(Key.W)) SetEndGameState(EEndGameState.Win);
    }

    // ---- the round ----

    public void StartLevel()
    {
        EndGameTimer = new CTickTock();
        // Must come before the state is set: StartGame leaves the machine in Wait, and a later
        // call would undo Init and the round would not begin.
        StartGame();
        GameManagerState = EGameManagerState.Init;
        EndGameState = EEndGameState.YetUndetermined;
        GameTimer.Tick();
        GameStartTimeSec = EngineTime.UnscaledNow;
    }

    /// <summary>
    /// Resets the round values and parks the machine in Wait. StartLevel calls it and then moves on
    /// to Init; called alone, it leaves the round waiting.
    /// </summary>
    public virtual void StartGame()
    {
        ApplyJoystickGraphics();
        FeverModePercent = 0f;
        ProgressPercent = 0f;
        CoinCollected = 0;
        ItemCount = 0;
        // A starting value for the round, taken from the scene camera, until
        // SetWinParticlesPosition gives a better place.
        WinParticlesPosition = Exists(Cam) ? Cam!.Transform.Position : Vector3.Zero;
        MouseState = EMouseState.Idle;
        GameManagerState = EGameManagerState.Wait;
        AdjustCam();
        // Listeners of GameStarted still see the previous round's end state; StartLevel clears it after this.
        CSOA.Publish(CGameSubjects.GameStarted, new CObserverArgs());
        // Runs after the GameStarted listeners, so the processor starts with whatever they have
        // set up.
        LevelProcessor?.StartLevel();
    }

    /// <summary>
    /// Handles one state per call, so each change takes effect on the next frame. In a normal start
    /// the first frame does Init, the second Prerun, and the third is the first to call RunGame.
    /// </summary>
    public virtual void GameManagerStateMachine()
    {
        switch (GameManagerState)
        {
            case EGameManagerState.Wait:
                break;
            case EGameManagerState.Init:
                // The state is assigned after this hook, so an override that sets GameManagerState
                // itself has its value replaced.
                InitStateHandler();
                var app = CAppBase.Instance;
                // Without an application root the round takes the normal path and does not wait
                // for a tap.
                bool instant = Exists(app) && app!.GetIsLaunchModeInstantGameplayLoad();
                GameManagerState = instant ? EGameManagerState.WaitTabToStartInInstantMode : EGameManagerState.Prerun;
                break;
            case EGameManagerState.WaitTabToStartInInstantMode:
                // The machine stays here until NotifyInstantModeTabToStartReceived moves it to
                // Prerun.
                RunGameWhileWaitingTabToStart();
                break;
            case EGameManagerState.Prerun:
                PrerunOnce();
                GameManagerState = EGameManagerState.Run;
                break;
            case EGameManagerState.Run:
                RunGame();
                break;
            case EGameManagerState.EndRequest:
                // Set before the ending hook, so code called from it already reads Ending from
                // GetGameManagerState.
                GameManagerState = EGameManagerState.Ending;
                GameEndingStarted();
                EndGameTimer.Tick();
                break;
            case EGameManagerState.Ending:
                if (EndGameTimer.Tock() > GameEndingIntervalSec)
                {
                    // The level-end hooks and GameEnded listeners run while the state is still
                    // Ending. A new round must not be started inside them, because the next line
                    // would overwrite its state with Ended.
                    EndGame();
                    GameManagerState = EGameManagerState.Ended;
                }
                break;
            case EGameManagerState.Ended:
                break;
            default:
                // A state added to EGameManagerState needs a case above, or the first frame in
                // that state throws.
                throw new NotImplementedException("round controller state " + (int)GameManagerState);
        }
        ApplyJoystickGraphics();
    }

    void ApplyJoystickGraphics()
    {
        // A level without a joystick is allowed; there is then nothing to show or hide.
        if (Exists(Joystick)) Joystick!.SetGraphicsVisible(ShowJoystickGraphics);
    }

    /// <summary>
    /// Empty hook for subclasses, called once for each StartLevel, on the frame that handles Init.
    /// </summary>
    public virtual void InitStateHandler()
    {
    }

    /// <summary>
    /// GetInputs is not called in this state, so MouseState does not move and no press, release or
    /// swipe hooks come from here.
    /// </summary>
    public virtual void RunGameWhileWaitingTabToStart()
    {
        LevelProcessor?.RunLevelAtTabToStartWait();
        if (MainMenuTouchAnalyticsLogEnabled) LogTouchZone(mainMenu: true);
    }

    /// <summary>
    /// Fixed order: listeners of GamePreRunOnce first, then the level processor, then the jobs, so
    /// a job can rely on what the level prepared.
    /// </summary>
    public virtual void PrerunOnce()
    {
        CSOA.Publish(CGameSubjects.GamePreRunOnce, new CObserverArgs());
        LevelProcessor?.PrerunOnce();
        var runner = CJobRunner.Instance;
        if (Exists(runner)) runner!.OnPrerunOnce();
    }

    /// <summary>
    /// Input comes first, so the processor's RunLevel sees this frame's MouseState and touch
    /// records, after the camera, fever and fog hooks have done their work.
    /// </summary>
    public virtual void RunGame()
    {
        GetInputs();
        AdjustCam();
        ProcessFeverMode();
        AdjustFog();
        ApplyJoystickGraphics();
        LevelProcessor?.RunLevel();
        if (GamePlayTouchAnalyticsLogEnabled) LogTouchZone(mainMenu: false);
    }

    public virtual void GameEndingStarted() => LevelProcessor?.LevelEndingStarted();

    public virtual void EndGame()
    {
        // Without a processor there is no level to end: GameEnded is not published and the jobs
        // get no level-end call.
        if (LevelProcessor == null) return;
        // The processor finishes before the result is published, and the jobs come last, so
        // listeners and jobs see a level that has been closed.
        LevelProcessor.EndLevel();
        CSOA.Publish(CGameSubjects.GameEnded, new CGameEndResultObserverArgs
        {
            IsWin = EndGameState == EEndGameState.Win,
            IsFail = EndGameState == EEndGameState.Fail,
            IsDraw = false,
        });
        var runner = CJobRunner.Instance;
        if (Exists(runner)) runner!.OnLevelEnded();
    }

    /// <summary>
    /// Meant for the tap-to-start wait. It does not check the state, so a call during Run would
    /// send the round through Prerun and its hooks again.
    /// </summary>
    public virtual void NotifyInstantModeTabToStartReceived()
    {
        var hud = CGameplayUIBase.Instance;
        if (Exists(hud)) hud!.ShowGamePlayRunModeAddOnUIs(true);
        GameManagerState = EGameManagerState.Prerun;
    }

    /// <summary>
    /// Only marks the request; the next machine step starts the ending phase. The result should be
    /// set by the time that phase is over, since EndGame reads it then, and an undetermined one is
    /// published as neither win nor fail. A second request during Ending would start the phase
    /// again.
    /// </summary>
    public void EndLevelRequest() => GameManagerState = EGameManagerState.EndRequest;

    /// <summary>Ends the round at once, without an ending phase and without touching the end state.</summary>
    public void ImmadiateEndLevel()
    {
        EndGame();
        GameManagerState = EGameManagerState.Ended;
    }

    public virtual void ReturnedToMainMenu() => LevelProcessor?.ReturnedToMainMenu();

    public virtual void OnRestartEntered() => LevelProcessor?.OnRestartEntered();

    public virtual void OnRestartCompleted()
    {
    }

    /// <summary>
    /// Stopping the drag hint keeps its last lines from running, so the indicator is hidden and the
    /// handle cleared here in their place.
    /// </summary>
    public virtual void OnLevelSkipped()
    {
        StopRoutine(HorizontalDragIndicatorCrHandle);
        HorizontalDragIndicatorCrHandle = null;
        var hud = CGameplayUIBase.Instance;
        if (Exists(hud)) hud!.HideHorizontalDragIndicator();
        LevelProcessor?.OnLevelSkipped();
    }

    public virtual string GetGameResultText()
    {
        var scenes = CSceneManagerBase.Instance;
        // A level that can be neither won nor failed reads as completed, whatever the end state
        // holds.
        if (Exists(scenes) && !scenes!.GetIsLevelFailableOrWinable()) return "Completed";
        return EndGameState switch
        {
            EEndGameState.Win => "Completed",
            EEndGameState.Fail => "Failed",
            _ => "",
        };
    }

    /// <summary>
    /// The base answer is no; a subclass that has a suitable moment overrides it.
    /// </summary>
    public virtual bool GetGameIsReadyToShowInterstitialAd() => false;

    /// <summary>
    /// Empty hook, called on each Run frame before the processor's RunLevel.
    /// </summary>
    public virtual void AdjustFog()
    {
    }

    /// <summary>
    /// Empty hook, called on each Run frame and also from StartGame, so an override must cope with
    /// being called before the round is running.
    /// </summary>
    public virtual void AdjustCam()
    {
    }

    public virtual void ProcessFeverMode()
    {
    }

    public virtual void UpdateGameState()
    {
    }

    // ---- end state ----

    public virtual void SetEndGameState(EEndGameState val) => EndGameState = val;

    /// <summary>
    /// Stores the value as given and writes the field directly, so an override of SetEndGameState
    /// is not called. The reason is recorded with the unscaled seconds since StartLevel.
    /// </summary>
    public void SetEndGameStateFailWithReason(EEndGameState val, int fail_reason)
    {
        EndGameState = val;
        var keeper = CErrorManagerBase.Instance;
        if (Exists(keeper)) keeper!.AddLevelFailReason(fail_reason, EngineTime.UnscaledNow - GameStartTimeSec);
    }

    public EEndGameState GetEndGameState() => EndGameState;
    /// <summary>
    /// True as soon as a result is set, which can be while the round is still in Run; use
    /// GetGameManagerState to learn whether the ending phase is over.
    /// </summary>
    public bool GetIsGameEnded() => EndGameState != EEndGameState.YetUndetermined;
    public bool GetIsLevelFailed() => EndGameState == EEndGameState.Fail;
    public bool GetIsLevelWin() => EndGameState == EEndGameState.Win;
    /// <summary>
    /// False during the tap-to-start wait, Prerun and the ending phase, not just outside a round.
    /// </summary>
    public bool GetIsGameRunning() => GameManagerState == EGameManagerState.Run;
    public EGameManagerState GetGameManagerState() => GameManagerState;

    // ---- round values ----

    public void SetFeverModePercent(float val) => FeverModePercent = val;
    public float GetFeverModePercent() => FeverModePercent;

    /// <summary>
    /// The flag belongs to the value set with it, so each call replaces both.
    /// </summary>
    public void SetProgressPercent(float val, bool is_immediate)
    {
        ProgressPercent = val;
        ProgressPercentSetImmediate = is_immediate;
    }

    public float GetProgressPercent() => ProgressPercent;
    public bool GetProgressPercentSetImmediate() => ProgressPercentSetImmediate;
    public void SetItemCount(int val) => ItemCount = val;
    public int GetItemCount() => ItemCount;
    /// <summary>
    /// Null is stored as empty text, so a reader does not get null from this setter.
    /// </summary>
    public void SetItemName(string val) => ItemName = val ?? "";
    public string GetItemName() => ItemName;
    public void SetCoinCollected(int val) => CoinCollected = val;
    public int GetCoinCollected() => CoinCollected;
    public void SetWinParticlesPosition(Vector3 val) => WinParticlesPosition = val;
    public Vector3 GetWinParticlesPosition() => WinParticlesPosition;
    public void SetStage(int val) => Stage = val;
    public int GetStage() => Stage;
    public CUserPersistentData? GetUserPersistentData() => UserPersistentData;
    public bool GetIsInFeverMode() => IsInFeverMode;

    /// <summary>Keeps a debug text request with the time it was made; nothing draws it.</summary>
    public void ShowDebugText(string text, float duration, Vector3 screen_pos, int font_size, Color color)
    {
        DebugText = text;
        DebugTextTimeSec = EngineTime.Now;
    }

    /// <summary>
    /// Applied at once, so the change does not wait for the next machine step.
    /// </summary>
    public void ShowJoystick(bool val)
    {
        ShowJoystickGraphics = val;
        ApplyJoystickGraphics();
    }

    // ---- touch ----

    public virtual void GetInputs()
    {
        var input = EngineRuntime.Current.Input;
        switch (MouseState)
        {
            case EMouseState.Idle:
                if (input.PointerDown)
                {
                    OnMouseDownStart();
                    OnMouseDown();
                    MouseState = EMouseState.Down;
                    // A tap pressed and released within one frame is still a tap.
                    if (input.PointerUp)
                    {
                        OnMouseUp();
                        MouseState = EMouseState.Up;
                    }
                }
                break;
            case EMouseState.Down:
                if (input.PointerUp)
                {
                    OnMouseUp();
                    MouseState = EMouseState.Up;
                }
                else OnMouseDown();
                break;
            case EMouseState.Up:
                MouseState = EMouseState.Idle;
                break;
        }
    }

    static Vector3 PointerPosition()
    {
        var p = EngineRuntime.Current.Input.PointerPosition;
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>
    /// The press is recorded before the processor is told, so its hook can already read TouchStart.
    /// </summary>
    public virtual void OnMouseDownStart()
    {
        TouchStart = new SMouseData(EngineTime.Now, PointerPosition());
        LevelProcessor?.OnMouseDownStart();
    }

    public virtual void OnMouseDown() => LevelProcessor?.OnMouseDown();

    /// <summary>
    /// A release: a quick touch (released within 0.25 s) reports its bearing (up 0, right 90, down 180, left 270) and,
    /// when it travelled far enough, its direction: up or down when it moved more than 50 px vertically, otherwise left or
    /// right, allowing up to 15 degrees below the horizontal. The level processor's release hook follows in every case.
    /// </summary>
    public virtual void OnMouseUp()
    {
        TouchEnd = new SMouseData(EngineTime.Now, PointerPosition());
        float dx = TouchEnd.Position.X - TouchStart.Position.X;
        float dy = TouchEnd.Position.Y - TouchStart.Position.Y;
        float duration = TouchEnd.Time - TouchStart.Time;
        // Both limits matter: a touch of 0.001 s or less is not treated as a swipe, and one of
        // exactly 0.25 s still is.
        if (duration > 0.001f && duration <= QuickTouchMaxSec)
        {
            float bearing = GetSwipeBearing(dx, dy);
            // Called before the direction is known and whatever the distance. A quick tap that did
            // not move reports 90, because Atan2(0, 0) is 0 and the bearing formula turns that
            // into 90.
            OnSwipe(bearing);
            switch (ClassifySwipe(dx, dy, bearing, out float reported))
            {
                case ESwipeDirection.Up: OnSwipeUp(reported); break;
                case ESwipeDirection.Down: OnSwipeDown(reported); break;
                case ESwipeDirection.Left: OnSwipeLeft(reported); break;
                case ESwipeDirection.Right: OnSwipeRight(reported); break;
            }
        }
        LevelProcessor?.OnMouseUp();
    }

    /// <summary>
    /// None makes OnMouseUp call no directional hook; the general OnSwipe has been called by then.
    /// </summary>
    public enum ESwipeDirection
    {
        None = 0,
        Up = 1,
        Down = 2,
        Left = 3,
        Right = 4,
    }

    /// <summary>Compass bearing of a screen movement in degrees: up 0, right 90, down 180, left 270.</summary>
    public static float GetSwipeBearing(float dx, float dy)
    {
        // Atan2 counts anticlockwise from the right; taking off 90 moves zero to straight up, and
        // the sign change below makes it clockwise. Right: 0 - 90 = -90, giving 90. Down: -90 - 90
        // = -180, giving 180. Left: 180 - 90 = 90, which is positive, so 360 - 90 = 270.
        float a = MathF.Atan2(dy, dx) * (180f / MathF.PI) - 90f;
        // 0 - a rather than -a, so that straight up is 0 and not -0.
        return a > 0f ? 360f - a : 0f - a;
    }

    /// <summary>
    /// The direction of a quick touch and the bearing it is reported with; near-horizontal swipes up to 15 degrees
    /// below the horizontal count as exactly horizontal (90 or 270).
    /// </summary>
    public static ESwipeDirection ClassifySwipe(float dx, float dy, float bearing, out float reported)
    {
        reported = bearing;
        // The vertical tests come first and win over a longer sideways move: dx 200 with dy 60 is
        // Up, reported with its true bearing of about 73.
        if (dy > SwipeMinPixels) return ESwipeDirection.Up;
        if (dy < -SwipeMinPixels) return ESwipeDirection.Down;
        // Vertical travel is at most 50 px from here on, so a swipe that passes this test needs
        // sideways movement; a total of exactly 50 px is still too short.
        if (MathF.Sqrt(dx * dx + dy * dy) <= SwipeMinPixels) return ESwipeDirection.None;
        if (bearing > 0f && bearing <= 90f) return ESwipeDirection.Right;
        // Example: dx 100, dy -20 has a bearing of about 101.3 and is reported as Right at 90,
        // while dx 100, dy -40 has about 111.8 and gives None.
        if (bearing > 90f && bearing <= 105f)
        {
            reported = 90f;
            return ESwipeDirection.Right;
        }
        if (bearing >= 270f && bearing < 360f) return ESwipeDirection.Left;
        // The mirror of the right side: dx -100, dy -20 has a bearing of about 258.7 and is
        // reported as Left at 270.
        if (bearing >= 255f && bearing < 270f)
        {
            reported = 270f;
            return ESwipeDirection.Left;
        }
        // Reached by swipes that slant down more than 15 degrees below the horizontal without
        // passing 50 px of vertical travel.
        return ESwipeDirection.None;
    }

    public virtual void OnTurnRight(float delta_x)
    {
    }

    public virtual void OnTurnLeft(float delta_x)
    {
    }

    public virtual void OnSwipe(float swipe_angle_deg)
    {
    }

    /// <summary>
    /// The angle lies on either side of the 0/360 seam: leaning right gives small values, leaning
    /// left gives values just under 360, such as about 354.3 for dx -10, dy 100. An override must
    /// not compare it with 0 alone.
    /// </summary>
    public virtual void OnSwipeUp(float swipe_ang_deg)
    {
    }

    public virtual void OnSwipeDown(float swipe_ang_deg)
    {
    }

    /// <summary>
    /// The angle runs from 270 up to just under 360; swipes slightly below the horizontal arrive as
    /// 270.
    /// </summary>
    public virtual void OnSwipeLeft(float swipe_ang_deg)
    {
    }

    /// <summary>
    /// The angle is above 0 and at most 90; swipes slightly below the horizontal arrive as 90.
    /// </summary>
    public virtual void OnSwipeRight(float swipe_ang_deg)
    {
    }

    /// <summary>
    /// Reads the raw input and not MouseState, since it also serves the tap-to-start wait, where
    /// MouseState is not updated. A press and release in the same frame are both logged, with the
    /// same zone.
    /// </summary>
    void LogTouchZone(bool mainMenu)
    {
        var analytics = CAnalyticsManager.AnalyticsManagerInstance;
        if (analytics == null) return;
        var input = EngineRuntime.Current.Input;
        if (!input.PointerDown && !input.PointerUp) return;
        int zone = analytics.GetSceenTouchZone(PointerPosition());
        if (input.PointerDown)
        {
            if (mainMenu) analytics.LogMainMenuScreenTouchStart(zone);
            else analytics.LogGamePlayScreenTouchStart(zone);
        }
        if (input.PointerUp)
        {
            if (mainMenu) analytics.LogMainMenuScreenTouchEnd(zone);
            else analytics.LogGamePlayScreenTouchEnd(zone);
        }
    }

    // ---- rewards and spending ----

    public void CollectReward(Vector3 postion, int point, Vector3 screen_offset, bool play_reward_sound, float move_decrease_factor)
    {
        CoinCollected += point;
        var hud = CGameplayUIBase.Instance;
        if (Exists(hud)) hud!.StartPointCollectAnim(postion, point, screen_offset, play_reward_sound, move_decrease_factor);
    }

    public void CollectRewardVeryImportant(Vector3 postion, int point, Vector3 screen_offset)
    {
        CoinCollected += point;
        var hud = CGameplayUIBase.Instance;
        if (Exists(hud)) hud!.StartPointCollectAnimVeryImportant(postion, point, screen_offset);
    }

    public void CollectRewardVeryImportant(Vector3 postion, int point, Vector3 screen_offset, float mid_delay)
    {
        CoinCollected += point;
        var hud = CGameplayUIBase.Instance;
        if (Exists(hud)) hud!.StartPointCollectAnimVeryImportant(postion, point, screen_offset, mid_delay);
    }

    /// <summary>The icons start where the main camera shows the world position; without a main camera it is passed as is.</summary>
    public void CollectRewardAnimatedWithScatteredMoney(Vector3 position, int point, int reward_icon_show_up_count, int currency_type, float sprite_scale)
    {
        CoinCollected += point;
        var main = SceneCamera.Main;
        var screen = main != null ? main.WorldToScreenPoint(position) : position;
        var hud = CGameplayUIBase.Instance;
        if (Exists(hud)) hud!.AnimateCollectRewardMultipleCircleMotion(point, reward_icon_show_up_count, screen, currency_type, sprite_scale);
    }

    public void CollectRewardSequential(int total_points, int point_step, float total_time_sec, Vector3 screen_pos, bool play_reward_sound, Vector3 pos) =>
        StartRoutine(CollectRewardSequentialRoutine(total_points, point_step, total_time_sec, screen_pos, play_reward_sound, pos));

    IEnumerator CollectRewardSequentialRoutine(int total_points, int point_step, float total_time_sec, Vector3 screen_pos, bool play_reward_sound, Vector3 pos)
    {
        // A step of zero or less would divide by zero below and keep the loop from advancing, so
        // it becomes 1.
        if (point_step <= 0) point_step = 1;
        // The cast keeps the fraction of the step count. For 100 points in steps of 30 over 3 s,
        // 100 / 30 is 3.33 and the wait is 0.9 s.
        float step_time = total_time_sec / ((float)total_points / point_step);
        var wait = Wait.Seconds(step_time);
        int paid = 0;
        // Pays first and waits afterwards. The example pays 30, 30, 30 and 10, and the end event
        // follows after four waits, at about 3.6 s. A total of zero or less pays nothing and goes
        // straight to the event.
        while (paid < total_points)
        {
            int amount = Math.Min(point_step, total_points - paid);
            CollectReward(pos, amount, screen_pos, play_reward_sound, 7f);
            paid += amount;
            yield return wait;
        }
        CSOA.Publish(CGameSubjects.OnSequentialCollectRewardEnd, new CObserverArgs());
    }

    /// <summary>Takes the coins at once and runs <paramref name="delegate_to_call_after_animation"/> when the drop animation ends.</summary>
    public void SpendMoneyAnimated(Vector3 target_pos_in_world, int point, float duration, float radius_around_reward_destination,
        DelegateToSpendMoneyAnimated? delegate_to_call_after_animation)
    {
        // Stored before the drop animation is started, so the callback is in place however soon
        // the arrival is reported.
        DelegateSpendMoneyAnimated = delegate_to_call_after_animation;
        var wallet = CCurrencyManagerBase.Instance;
        if (Exists(wallet)) wallet!.Consume(CCurrencyIdsBase.Coin, point);
        var hud = CGameplayUIBase.Instance;
        if (Exists(hud)) hud!.DropMoneyFromRewardDestination(target_pos_in_world, duration, radius_around_reward_destination);
    }

    public void CallDelegateForAnimatedSpendMoney()
    {
        // The field is cleared before the call, so a callback that starts another animated spend
        // does not have its new callback wiped out here. A further call with nothing pending does
        // nothing.
        var call = DelegateSpendMoneyAnimated;
        DelegateSpendMoneyAnimated = null;
        call?.Invoke();
    }

    // ---- camera ----

    /// <summary>
    /// Takes the level's camera group: its first virtual camera with the first follow-offset and aim components under the
    /// group, and the shaker on that camera's object; then overrides the clip planes when asked and fits the lens.
    /// </summary>
    public void SetVirtualCamCamera(ClearShotCameraGroup? cam)
    {
        // Passing null clears the cached parts too, so no camera method keeps working on the
        // previous level's camera.
        VirtualCamCamera = cam;
        bool has = Exists(cam);
        mVirtualCamVirtualCamera = has ? cam!.GetComponentInChildren<VirtualCamera>(true) : null;
        mVirtualCamTransposer = has ? cam!.GetComponentInChildren<VirtualCameraFollow>(true) : null;
        mVirtualCamComposer = has ? cam!.GetComponentInChildren<VirtualCameraAim>(true) : null;
        CameraShaker = mVirtualCamVirtualCamera?.GetComponent<CCameraShaker>();
        if (OverrideCameraFarNearPlaneDistance && mVirtualCamVirtualCamera != null)
        {
            mVirtualCamVirtualCamera.NearClip = NearClipDistanceMeter;
            mVirtualCamVirtualCamera.FarClip = FarClipDistanceMeter;
        }
        var fitter = CCamRatioAdjuster.Instance;
        // Runs after the parts are cached, because the fitter is handed the new virtual camera.
        if (Exists(fitter)) fitter!.AdjustCamRatio(mVirtualCamVirtualCamera);
    }

    public void SetCameraFov(float fov)
    {
        var fitter = CCamRatioAdjuster.Instance;
        if (!Exists(fitter)) return;
        // The value becomes the fitter's default and the fitter then sets up the lens from it, so
        // without a fitter this method changes nothing.
        fitter!.DefaultCamFOW = fov;
        fitter.AdjustCamRatio(mVirtualCamVirtualCamera);
    }

    /// <summary>The level's virtual camera follows and looks at <paramref name="target"/>.</summary>
    public void SetCameraTarget(Transform? target)
    {
        if (mVirtualCamVirtualCamera == null)
        {
            Log.Error("SetCameraTarget: the level has no virtual camera");
            return;
        }
        // Both references get the same target, and null is passed on as it is.
        mVirtualCamVirtualCamera.LookAt = target;
        mVirtualCamVirtualCamera.Follow = target;
    }

    public VirtualCamera? GetVirtualCamVirtualCamera() => mVirtualCamVirtualCamera;
    public VirtualCameraFollow? GetVirtualCamTransposer() => mVirtualCamTransposer;
    public VirtualCameraAim? GetVirtualCamComposer() => mVirtualCamComposer;

    public Vector3 GetVirtualCamFollowOffset()
    {
        if (mVirtualCamTransposer != null) return mVirtualCamTransposer.FollowOffset;
        Log.Error("GetVirtualCamFollowOffset: the level's virtual camera has no follow offset");
        // Zero stands for a missing component as well as for a real zero offset; the logged error
        // tells them apart.
        return Vector3.Zero;
    }

    public void SetVirtualCamFollowOffset(Vector3 val)
    {
        if (mVirtualCamTransposer != null) mVirtualCamTransposer.FollowOffset = val;
        else Log.Error("SetVirtualCamFollowOffset: the level's virtual camera has no follow offset");
    }

    /// <summary>Moves the follow offset to <paramref name="to"/> over <paramref name="duration_sec"/> seconds of scaled time.</summary>
    public void AdjustVirtualCamFollowOffsetTimed(Vector3 to, float duration_sec) =>
        StartRoutine(AdjustVirtualCamFollowOffsetRoutine(to, duration_sec));

    IEnumerator AdjustVirtualCamFollowOffsetRoutine(Vector3 to, float duration_sec)
    {
        // Read once at the start: each later frame computes the offset from this value, so changes
        // made elsewhere during the move are overwritten.
        var from = GetVirtualCamFollowOffset();
        // The factor is elapsed time over the duration; a duration that is not positive has no such factor, so the
        // offset simply jumps to its end.
        if (!(duration_sec > 0f))
        {
            // A NaN duration also ends up here, since its comparison with zero is false.
            SetVirtualCamFollowOffset(to);
            yield break;
        }
        float elapsed = 0f;
        // With a duration of 0.1 s and frames of 0.04 s, t goes 0.4, 0.8, 1.2, so the offset ends
        // a fifth of the way past the target. While scaled time stands still, t does not grow and
        // the loop keeps waiting.
        while (true)
        {
            elapsed += EngineTime.Delta;
            // Not clamped: the last step may pass the end by up to one frame's share.
            float t = elapsed / duration_sec;
            SetVirtualCamFollowOffset(from + (to - from) * t);
            yield return null;
            // Tested after the yield, so the routine stays alive for one more frame once the last
            // offset is set.
            if (t >= 1f) break;
        }
    }

    public CCameraShaker? GetCameraShaker() => CameraShaker;

    /// <summary>
    /// These three presets use the same numbers as profiles Level5, Level4 and Level1 of
    /// CameraShakeWithProfile; change both places to keep them equal.
    /// </summary>
    public void ShakeCameraStrong() => CameraShakeCustom(10f, 15f, 0.5f);
    public void ShakeCameraWeak() => CameraShakeCustom(3f, 10f, 0.5f);
    public void ShakeSmall() => CameraShakeCustom(0.5f, 20f, 0.05f);

    public void CameraShakeCustom(float amp, float freq, float duration)
    {
        // A level whose virtual camera has no shaker simply does not shake.
        if (Exists(CameraShaker)) CameraShaker!.Shake(amp, freq, duration);
    }

    /// <summary>
    /// A profile without a case here causes no shake and no error.
    /// </summary>
    public void CameraShakeWithProfile(ECameraShakeProfile pro)
    {
        switch (pro)
        {
            case ECameraShakeProfile.Level1: CameraShakeCustom(0.5f, 20f, 0.05f); break;
            case ECameraShakeProfile.Level2: CameraShakeCustom(1f, 10f, 0.5f); break;
            case ECameraShakeProfile.Level3: CameraShakeCustom(2f, 10f, 0.5f); break;
            case ECameraShakeProfile.Level4: CameraShakeCustom(3f, 10f, 0.5f); break;
            case ECameraShakeProfile.Level5: CameraShakeCustom(10f, 15f, 0.5f); break;
        }
    }

    // ---- touch hints ----

    public void StartHorizontalDragIndicator(float duration_sec, bool exit_first_drag) =>
        HorizontalDragIndicatorCrHandle = StartRoutine(HorizontalDragHint(duration_sec, exit_first_drag));

    public void StartHorizontalSwipeIndicator(float duration_sec, bool exit_first_drag) =>
        StartRoutine(HorizontalSwipeHint(duration_sec, exit_first_drag));

    public void StartTapAndDragIndicator(float duration_sec, bool exit_first_drag) =>
        StartRoutine(TapAndDragHint(duration_sec, exit_first_drag));

    /// <summary>
    /// Looked up at each use, since the HUD may go away while a hint is waiting. It gives a plain
    /// null for a HUD that no longer exists, which is what makes the ?. calls on it work.
    /// </summary>
    static CGameplayUIBase? Hud => Exists(CGameplayUIBase.Instance) ? CGameplayUIBase.Instance : null;

    /// <summary>
    /// Time and touch are checked at half-second steps, so a hint of 0.7 s is hidden after about 1
    /// s, and a drag ends it when the pointer is held at one of those checks.
    /// </summary>
    IEnumerator HorizontalDragHint(float duration_sec, bool exit_first_drag)
    {
        Hud?.ShowHorizontalDragIndicator();
        float reference = EngineTime.Now;
        while (true)
        {
            // Checked before the first wait, so a duration of zero or less shows and hides the
            // indicator without waiting.
            if (EngineTime.Now - reference >= duration_sec) break;
            yield return _hintCheckWait;
            if (exit_first_drag && EngineRuntime.Current.Input.PointerHeld) break;
        }
        Hud?.HideHorizontalDragIndicator();
        HorizontalDragIndicatorCrHandle = null;
    }

    IEnumerator HorizontalSwipeHint(float duration_sec, bool exit_first_drag)
    {
        Hud?.ShowHorizontalSwipeIndicator();
        float reference = EngineTime.Now;
        bool first = true;
        while (true)
        {
            if (!first && exit_first_drag)
            {
                // During a new press TouchStart is later than TouchEnd, so the difference is
                // negative and the hint stays up until the release. The travel is not tested, so a
                // quick tap counts as well.
                float touch = TouchEnd.Time - TouchStart.Time;
                if (touch > 0.001f && touch <= QuickTouchMaxSec) break;
            }
            if (EngineTime.Now - reference >= duration_sec) break;
            first = false;
            yield return null;
        }
        Hud?.HideHorizontalSwipeIndicator();
    }

    /// <summary>
    /// Checks on each frame, unlike the drag hint, so a short touch is enough to end it when
    /// exit_first_drag is set.
    /// </summary>
    IEnumerator TapAndDragHint(float duration_sec, bool exit_first_drag)
    {
        Hud?.ShowTapAndDragIndicator();
        float reference = EngineTime.Now;
        while (true)
        {
            if (EngineTime.Now - reference >= duration_sec) break;
            yield return null;
            if (exit_first_drag && EngineRuntime.Current.Input.PointerHeld) break;
        }
        Hud?.HideTapAndDragIndicator();
    }
}
