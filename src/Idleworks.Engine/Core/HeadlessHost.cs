using System.Reflection;

namespace Idleworks.Engine.Core;

/// <summary>
/// Runs the engine without a window: tests and the benchmark create one, load scenes and step frames with a fixed delta.
/// The desktop host runs the same <see cref="EngineRuntime.Step"/> from its window loop.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public EngineRuntime Runtime { get; }

    /// <summary>The delta of <see cref="Step()"/> without an argument.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    HeadlessHost(EngineRuntime runtime) => Runtime = runtime;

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

    public void Step() => Step(FrameDelta);

    /// <summary>Runs one frame; input set since the last step counts for this frame, then its one-frame edges clear.</summary>
    public void Step(float delta)
    {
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

    public void Pause(bool paused) => Runtime.SendAppPause(paused);
    public void Focus(bool focused) => Runtime.SendAppFocus(focused);
    public void Quit() => Runtime.SendAppQuit();
    public void LowMemory() => Runtime.SendLowMemory();

    public void Dispose() => Runtime.Shutdown();
}
