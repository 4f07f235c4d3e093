using System.Numerics;
using Idleworks.Factory;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.App;

/// <summary>
/// A headless run of the application flow: a host scene with its managers and any number of level scenes, built by code
/// (or the shipped level data). Every singleton and process-wide setting goes with the runtime's shutdown, so each rig
/// starts clean. The preference store is in memory unless a test installs another.
/// </summary>
internal sealed class AppRig : IDisposable
{
    public HeadlessHost Host { get; private set; }
    public LogCapture Logs { get; } = new(quiet: true);
    public EventRecorder Events { get; } = new();

    /// <summary>Settings applied to each code-built level scene's parts as it is built.</summary>
    public Action<LevelScene>? ConfigureLevel { get; set; }

    /// <summary>Settings applied to the code-built host scene's managers as it is built.</summary>
    public Action<HostScene>? ConfigureHost { get; set; }

    // The shipped scenes' services write their event logs to the save folder: a scratch one, not the user's.
    readonly ScratchFolder _saves = new();

    public AppRig(bool developer = false)
    {
        Host = HeadlessHost.Create();
        Host.Runtime.DeveloperMode = developer;
        DataPaths.PersistentDataPath = _saves.Path;
        // Scattered rewards, spawns and the like draw from the engine's generator: a fixed seed keeps a failure repeatable.
        Rng.Seed(12345);
    }

    public EngineRuntime Runtime => Host.Runtime;
    public InputState Input => Host.Input;

    public static CAppBase App => CAppBase.Instance!;
    public static CGameManagerBase Round => CGameManagerBase.Instance!;
    public static CSceneManagerBase Scenes => CSceneManagerBase.Instance!;
    public static CGameplayUIBase Hud => CGameplayUIBase.Instance!;
    public static RecordingAppAnalytics Analytics => (RecordingAppAnalytics)CAnalyticsManager.AnalyticsManagerInstance!;

    // ---- scenes built by code ----

    /// <summary>Registers "Host" and the level scenes (in build order after it) and lists them all in the progression.</summary>
    public void RegisterScenes(params (string Name, ESceneType Type)[] levels)
    {
        Runtime.Scenes.Register("Host", () => BuildHost(levels));
        foreach (var (name, _) in levels) Runtime.Scenes.Register(name, () => BuildLevel(name));
    }

    public void RegisterScenes(params string[] levels) =>
        RegisterScenes(levels.Select(n => (n, ESceneType.Regular)).ToArray());

    public void StartHost()
    {
        Assert.True(Runtime.Scenes.LoadSceneNow("Host"));
        // Attach the event recorder once the bus exists.
        Events.Attach();
    }

    void BuildHost((string Name, ESceneType Type)[] levels)
    {
        var parts = new HostScene();
        new SceneObject("EventSystem").AddComponent<CSubjectCreator>();
        parts.Analytics = new SceneObject("Analytics").AddComponent<RecordingAppAnalytics>();
        parts.Errors = new SceneObject("ErrorManager").AddComponent<CErrorManagerBase>();

        var loading = new SceneObject("LoadingScreen");
        parts.Loading = loading.AddComponent<CSceneLoadingUIController>();
        var camera = new SceneObject("LoadingCamera", loading.Transform);
        camera.AddComponent<UiCanvas>();
        var panelObject = new SceneObject("LoadingPanel", camera.Transform);
        var panel = panelObject.AddComponent<CLoadingPanel>();
        panel.LoadingSlider = new SceneObject("Bar", panelObject.Transform).AddComponent<UiImage>();
        panel.LoadingSlider.FillMethod = UiFillMethod.Horizontal;
        panel.LoadingText = new SceneObject("Text", panelObject.Transform).AddComponent<UiText>();
        parts.Loading.Camera = camera;
        parts.Loading.LoadingPanel = panel;

        parts.Manager = new SceneObject("SceneManager").AddComponent<CSceneManagerBase>();
        parts.Manager.LogEnabled = false;
        parts.Manager.SceneLoadingUIController = parts.Loading;
        var entries = new List<CSceneConfigEntry> { new() { SceneName = "Host" } };
        foreach (var (name, type) in levels) entries.Add(new CSceneConfigEntry { SceneName = name, SceneType = type, HumanReadableName = name + " name" });
        parts.Manager.SceneConfigEntries = entries.ToArray();
        ConfigureHost?.Invoke(parts);
    }

    void BuildLevel(string name)
    {
        var parts = new LevelScene { SceneName = name };
        var systems = new SceneObject("Systems");
        parts.Runner = systems.AddComponent<CJobRunner>();

        var app = new SceneObject("App");
        parts.App = app.AddComponent<CProductSpecificApp>();
        parts.App.AppLaunchMode = EAppLaunchMode.InstantGameplayLoad;
        parts.Levels = app.AddComponent<CProductSpecificLevelManager>();
        parts.Round = app.AddComponent<TestRound>();
        parts.Hud = app.AddComponent<CProductSpecificGamePlayUI>();
        app.AddComponent<CUserPersistentData>();
        parts.Wallet = app.AddComponent<CCurrencyManagerBase>();
        // The flow's tests count coins from an empty wallet.
        app.AddComponent<CCurrencyBase>().InitialValue = 0;
        var gems = app.AddComponent<CCurrencyBase>();
        gems.CurrencyId = CCurrencyIdsBase.Gem;
        gems.InitialValue = 0;
        var mainCamera = new SceneObject("Main Camera", app.Transform) { Tag = "MainCamera" };
        mainCamera.Transform.Position = new Vector3(0, 10, -8);
        mainCamera.AddComponent<SceneCamera>();
        parts.Round.mVirtualCamBrain = mainCamera.AddComponent<CameraBrain>();
        BuildHud(parts.Hud, app);

        var level = new SceneObject("Level 1") { Tag = "Level" };
        var levelObject = level.AddComponent<CProductSpecificLevelObject>();
        parts.Processor = new SceneObject("LevelProcessor", level.Transform).AddComponent<ProbeLevelProcessor>();
        levelObject.LevelProcessor = parts.Processor;
        AddCameraRig(level);
        parts.LevelObjects.Add(levelObject);
        ConfigureLevel?.Invoke(parts);
    }

    /// <summary>A level's camera rig: a clear-shot group tagged "VCCamera" over one virtual camera that can be shaken.</summary>
    public static VirtualCamera AddCameraRig(SceneObject level)
    {
        var group = new SceneObject("Virtual Camera", level.Transform) { Tag = CItemTags.VCCamera };
        group.AddComponent<ClearShotCameraGroup>();
        var cam = new SceneObject("Follow Camera", group.Transform);
        var vcam = cam.AddComponent<VirtualCamera>();
        cam.AddComponent<VirtualCameraFollow>();
        cam.AddComponent<VirtualCameraAim>();
        cam.AddComponent<VirtualCameraNoise>().Enabled = false;
        cam.AddComponent<CCameraShaker>();
        return vcam;
    }

    static void BuildHud(CGameplayUIBase hud, SceneObject app)
    {
        var canvasObject = new SceneObject("Canvas", app.Transform);
        var canvas = canvasObject.Transform;
        SceneObject Panel(string n, bool active = false)
        {
            var o = new SceneObject(n, canvas);
            o.AddComponent<UiRect>().Stretch();
            o.SetActive(active);
            return o;
        }
        UiText Label(SceneObject parent, string n)
        {
            var text = new SceneObject(n, parent.Transform).AddComponent<UiText>();
            // Labels show; they do not take the pointer from the widgets under them.
            text.PointerTarget = false;
            return text;
        }

        hud.MainCanvas = canvasObject.AddComponent<UiCanvas>();
        hud.MainMenuPanel = Panel("MainMenu", true);
        hud.GamePlayPanel = Panel("Gameplay");
        hud.PanalGameEndWithSuccess = Panel("Win");
        hud.PanalGameEndWithFail = Panel("Fail");
        hud.RestartPanel = Panel("Restart");
        var addOns = canvasObject.AddComponent<CObjectVisibilityController>();
        addOns.ObjectList.Add(Panel("RunModeAddOns"));
        hud.GamePlayPanelRunModeAddOnsVisibility = addOns;

        // The whole screen is the tap-to-play widget.
        var tap = new SceneObject("TapArea", hud.MainMenuPanel.Transform);
        tap.AddComponent<UiImage>().Rect.Stretch();
        tap.AddComponent<UiButton>();
        var receiver = tap.AddComponent<CTabToPlayReceiver>();
        var calls = tap.AddComponent<CUiButtonCalls>();
        calls.OnPress.Add(new CallTarget(receiver, nameof(CTabToPlayReceiver.OnPointerEnter)));
        calls.OnClick.Add(new CallTarget(receiver, nameof(CTabToPlayReceiver.OnScreenTab)));
        hud.TabToPlayText = new SceneObject("TapToPlayText", hud.MainMenuPanel.Transform);
        hud.TabToPlayButton = new SceneObject("PlayButton", hud.MainMenuPanel.Transform);
        hud.EightJoyistick = new SceneObject("Joystick", hud.MainMenuPanel.Transform);
        hud.MainMenuTotalCoins = Label(hud.MainMenuPanel, "Coins");
        hud.LevelText = Label(hud.GamePlayPanel, "Level");
        hud.GameResultTextSuccess = Label(hud.PanalGameEndWithSuccess, "Result");
        hud.TextWinCointMultiplied = Label(hud.PanalGameEndWithSuccess, "Multiplier");
        hud.TextWinCoinBaseValue = Label(hud.PanalGameEndWithSuccess, "Coins");
        hud.GameResultTextFail = Label(hud.PanalGameEndWithFail, "Result");
        hud.TextLooseCoinBaseValue = Label(hud.PanalGameEndWithFail, "Coins");
    }

    // ---- the shipped level data ----

    public void OpenShippedData()
    {
        Host.UseLevelData(Path.Combine(AppContext.BaseDirectory, "data"), GameAssemblies.All);
    }

    /// <summary>Ends this run and starts a new one on the same preference store, as a relaunch of the game does.</summary>
    public void Relaunch(Action? between = null)
    {
        var source = Runtime.Scenes.Source;
        var names = Runtime.Scenes.SceneNames.ToList();
        var store = Prefs.Store;
        bool dev = Runtime.DeveloperMode;
        Events.Detach();
        Host.Dispose();
        between?.Invoke();
        Host = HeadlessHost.Create();
        Host.Runtime.DeveloperMode = dev;
        DataPaths.PersistentDataPath = _saves.Path;
        if (between == null) Prefs.Store = store;
        Runtime.Scenes.Source = source;
        Runtime.Scenes.SetSceneList(names);
    }

    /// <summary>Starts the host scene and steps until the first level scene's root waits in its main menu.</summary>
    public void RunToMainMenu()
    {
        StartHost();
        StepUntil(() => CAppBase.Instance != null && CAppBase.Instance.AppState == EAppState.MainMenuEntered, what: "the main menu");
    }

    /// <summary>From the main menu: starts play (through the root's command) and steps until the round runs.</summary>
    public void StartRound()
    {
        if (App.GetIsLaunchModeInstantGameplayLoad()) App.OnScreenTab();
        else App.StartPlay();
        StepUntil(() => Round.GetIsGameRunning(), 1f, "the round to run");
    }

    /// <summary>Gives the round an end state and steps until the result screen shows.</summary>
    public void EndRound(EEndGameState state)
    {
        Round.SetEndGameState(state);
        StepUntil(() => App.AppState == EAppState.Wait, 5f, "the result screen");
    }

    // ---- input ----

    /// <summary>A press and release at a screen point (pixels, bottom-left origin), one frame apart.</summary>
    public void Tap(float x = 540, float y = 960)
    {
        Host.Drive.PointerDown(new Vector2(x, y));
        Host.Step();
        Host.Drive.PointerUp();
        Host.Step();
    }

    /// <summary>Presses keys for one frame, then releases them.</summary>
    public void PressKeys(params Key[] keys)
    {
        foreach (var k in keys) Host.Drive.KeyDown(k);
        Host.Step();
        foreach (var k in keys) Host.Drive.KeyUp(k);
        Host.Step();
    }

    /// <summary>Steps frames until the condition holds; fails after the given number of seconds.</summary>
    public void StepUntil(Func<bool> condition, float maxSeconds = 10f, string? what = null)
    {
        if (!Host.StepUntil(condition, maxSeconds)) Assert.Fail("timed out waiting for " + (what ?? "the condition"));
    }

    public static int SavedInt(string key) => Prefs.GetInt(key, int.MinValue);

    public void Dispose()
    {
        Events.Detach();
        Logs.Dispose();
        Host.Dispose();
        _saves.Dispose();
    }
}

/// <summary>The managers of a code-built host scene, for a test to configure before they are created.</summary>
internal sealed class HostScene
{
    public CSceneManagerBase Manager = null!;
    public CSceneLoadingUIController Loading = null!;
    public RecordingAppAnalytics Analytics = null!;
    public CErrorManagerBase Errors = null!;
}

/// <summary>The parts of a code-built level scene, for a test to configure before they are created.</summary>
internal sealed class LevelScene
{
    public string SceneName = "";
    public CJobRunner Runner = null!;
    public CProductSpecificApp App = null!;
    public CProductSpecificLevelManager Levels = null!;
    public TestRound Round = null!;
    public CProductSpecificGamePlayUI Hud = null!;
    public CCurrencyManagerBase Wallet = null!;
    public ProbeLevelProcessor Processor = null!;
    public List<CLevelObject> LevelObjects = new();
}

/// <summary>The round controller, recording the swipes it reports.</summary>
public class TestRound : CGameManagerBase
{
    public readonly List<string> Swipes = new();

    public override void OnSwipe(float swipe_angle_deg) => Swipes.Add("any " + Round(swipe_angle_deg));
    public override void OnSwipeUp(float swipe_ang_deg) => Swipes.Add("up " + Round(swipe_ang_deg));
    public override void OnSwipeDown(float swipe_ang_deg) => Swipes.Add("down " + Round(swipe_ang_deg));
    public override void OnSwipeLeft(float swipe_ang_deg) => Swipes.Add("left " + Round(swipe_ang_deg));
    public override void OnSwipeRight(float swipe_ang_deg) => Swipes.Add("right " + Round(swipe_ang_deg));

    public void ForceState(EGameManagerState state) => GameManagerState = state;

    static string Round(float deg) => MathF.Round(deg, 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A level processor that records the round controller's hook calls in order.</summary>
public class ProbeLevelProcessor : CLevelProcessorBase
{
    public readonly List<string> Calls = new();

    public override void StartLevel()
    {
        base.StartLevel();
        Calls.Add("StartLevel");
    }
    public override void RunLevelAtTabToStartWait() => Add("RunLevelAtTabToStartWait");
    public override void PrerunOnce() => Calls.Add("PrerunOnce");
    public override void RunLevel() => Add("RunLevel");
    public override void EndLevel() => Calls.Add("EndLevel");
    public override void LevelEndingStarted() => Calls.Add("LevelEndingStarted");
    public override void OnMouseUp() => Calls.Add("OnMouseUp");
    public override void ReturnedToMainMenu() => Calls.Add("ReturnedToMainMenu");
    public override void OnRestartEntered() => Calls.Add("OnRestartEntered");
    public override void OnLevelSkipped() => Calls.Add("OnLevelSkipped");

    // Per-frame hooks are recorded once per run of frames.
    void Add(string call)
    {
        if (Calls.Count == 0 || Calls[^1] != call) Calls.Add(call);
    }
}

/// <summary>Analytics that records the names of the calls the application flow makes.</summary>
public class RecordingAppAnalytics : CAnalyticsManager
{
    public readonly List<string> Calls = new();

    public List<string> Named(string prefix) => Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public override void LogAppLaunched() => Calls.Add("LogAppLaunched");
    public override void LogLevelLoaded() => Calls.Add("LogLevelLoaded");
    public override void OnLevelStarted() => Calls.Add("OnLevelStarted");
    public override void OnLevelRestarted() => Calls.Add("OnLevelRestarted");
    public override void OnLevelSkipped() => Calls.Add("OnLevelSkipped");
    public override void OnLevelFailed() => Calls.Add("OnLevelFailed");
    public override void OnLevelCompleted() => Calls.Add("OnLevelCompleted");
    public override void LogPlayTime(bool is_win, float level_play_time_sec) => Calls.Add("LogPlayTime " + (is_win ? "win" : "fail"));
    public override void LogFailReason(int fail_reason, float fail_time_sec) => Calls.Add("LogFailReason " + fail_reason);
    public override void LogButtonClick(string button_name) => Calls.Add("LogButtonClick " + button_name);
    public override void LogIngameCurrency(int val) => Calls.Add("LogIngameCurrency " + val);
    public override void LogGamePlayScreenTouchStart(int zone) => Calls.Add("LogGamePlayScreenTouchStart " + zone);
    public override void LogGamePlayScreenTouchEnd(int zone) => Calls.Add("LogGamePlayScreenTouchEnd " + zone);
    public override void LogMainMenuScreenTouchStart(int zone) => Calls.Add("LogMainMenuScreenTouchStart " + zone);
    public override void LogMainMenuScreenTouchEnd(int zone) => Calls.Add("LogMainMenuScreenTouchEnd " + zone);

    // The overload taking the value as text passes it on to this one.
    public override void LogGeneralDesignEventLevelAware(string event_name, float event_value, string param1_name, ReadOnlySpan<char> param1_val) =>
        Calls.Add(event_name + " " + param1_name + "=" + param1_val.ToString());
}

/// <summary>Records the keys of the framework events published while attached.</summary>
internal sealed class EventRecorder : IObserver
{
    static readonly int[] AppKeys =
    {
        CGameSubjects.GameStarted, CGameSubjects.GameEnded, CGameSubjects.GamePreRunOnce, CGameSubjects.LoadingPanelClosed,
        CGameSubjects.ResetAllNonvolatileData, CGameSubjects.OnSequentialCollectRewardEnd,
    };

    readonly int[] Keys;

    /// <summary>Records the given keys, or the application flow's when none are given.</summary>
    public EventRecorder(params int[] keys) => Keys = keys.Length > 0 ? keys : AppKeys;

    public readonly List<(int Key, float Time, CObserverArgs Args)> Received = new();

    public IEnumerable<T> Of<T>(int key) where T : CObserverArgs => Received.Where(r => r.Key == key).Select(r => r.Args).OfType<T>();

    public void Attach()
    {
        foreach (var k in Keys) CSOA.Subscribe(k, this, false);
    }

    public void Detach()
    {
        if (CSOA.Instance == null) return;
        foreach (var k in Keys)
            if (CSOA.Instance.Container.Subjects.ContainsKey(k)) CSOA.Unsubscribe(k, this);
    }

    public void UpdateObserver(CObserverArgs obj) => Received.Add((obj.Key, CTime.GetInstance().GetTime(), obj));

    public int Count(int key) => Received.Count(r => r.Key == key);
}
