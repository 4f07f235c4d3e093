using System.Reflection;

namespace Idleworks.Engine.Core;

/// <summary>
/// The engine's main loop, without a window. One frame (<see cref="Step(float)"/>): the input source reports what the
/// player did since the last frame, the runtime runs the frame, and the input's one-frame edges clear. Tests and the
/// benchmark step it with a fixed delta; the desktop window runs the very same frames at its own pace and draws after
/// each one, so the two differ only in drawing.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public EngineRuntime Runtime { get; }

    /// <summary>The delta of <see cref="Step()"/> without an argument.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    HeadlessHost(EngineRuntime runtime) => Runtime = runtime;

    /// <summary>Reports each frame's input before the frame runs (the window, or <see cref="Drive"/>); none by default.</summary>
    public IInputSource? InputSource { get; set; }

    InputDriver? _driver;

    /// <summary>
    /// A scripted player: keys, pointer and fingers changed on it reach the next frame the way the window's do.
    /// The first use makes it the host's input source.
    /// </summary>
    public InputDriver Drive
    {
        get
        {
            if (_driver == null)
            {
                _driver = new InputDriver();
                InputSource = _driver;
            }
            return _driver;
        }
    }

    public static HeadlessHost Create(int screenWidth = 1080, int screenHeight = 1920)
    {
        var host = new HeadlessHost(new EngineRuntime());
        host.Runtime.Input.ScreenWidth = screenWidth;
        host.Runtime.Input.ScreenHeight = screenHeight;
        return host;
    }

    public InputState Input => Runtime.Input;

    /// <summary>
    /// Opens the level data in <paramref name="dataDir"/> and makes its scene list the runtime's, so scenes load by name
    /// or index. Throws <see cref="LevelDataException"/> when the folder or its scene list is unusable.
    /// </summary>
    public LevelDataSource UseLevelData(string dataDir, params IReadOnlyList<Assembly> componentAssemblies)
    {
        var source = LevelDataSource.Open(dataDir, componentAssemblies);
        Runtime.Scenes.Source = source;
        Runtime.Scenes.SetSceneList(source.SceneList);
        return source;
    }

    /// <summary>
    /// Builds the first scene of the scene list and then, when another is named, that one. Scene 0 holds what every
    /// other scene relies on (the persistent managers), so it is built first even when a later scene is asked for.
    /// False, with the reason logged, when a scene is unknown or fails to build.
    /// </summary>
    public bool StartScenes(string? scene = null)
    {
        var scenes = Runtime.Scenes;
        string? first = scenes.NameOf(0);
        if (first == null)
        {
            Log.Error("no scene to start: the scene list is empty");
            return false;
        }
        if (scene != null && !scenes.Exists(scene))
        {
            Log.Error("no scene to start: no scene named '" + scene + "'");
            return false;
        }
        if (!scenes.LoadSceneNow(first)) return false;
        return scene == null || scene == first || scenes.LoadSceneNow(scene);
    }

    public void Step() => Step(FrameDelta);

    /// <summary>Runs one frame; input set since the last step counts for this frame, then its one-frame edges clear.</summary>
    public void Step(float delta)
    {
        if (InputSource != null)
        {
            try { InputSource.Feed(Runtime.Input); }
            catch (Exception ex) { Log.Exception(ex, "input source"); }
        }
        Runtime.Step(delta);
        Runtime.Input.BeginFrame();
    }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        float end = EngineTime.UnscaledNow + seconds - 1e-5f;
        while (EngineTime.UnscaledNow < end) Step();
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, checking it before each frame; false when
    /// <paramref name="timeoutSeconds"/> of unscaled time pass first.
    /// </summary>
    public bool StepUntil(Func<bool> condition, float timeoutSeconds)
    {
        float end = EngineTime.UnscaledNow + timeoutSeconds;
        while (!condition())
        {
            if (EngineTime.UnscaledNow >= end) return false;
            Step();
        }
        return true;
    }

    public void Pause(bool paused) => Runtime.SendAppPause(paused);
    public void Focus(bool focused) => Runtime.SendAppFocus(focused);
    public void Quit() => Runtime.SendAppQuit();
    public void LowMemory() => Runtime.SendLowMemory();

    public void Dispose() => Runtime.Shutdown();
}
