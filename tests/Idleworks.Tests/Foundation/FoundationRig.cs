using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Tests.Foundation;

/// <summary>
/// A headless runtime with the foundation's singletons. Disposing it shuts the runtime down, which clears every
/// singleton and process-wide setting, so each test starts from a clean engine.
/// </summary>
internal sealed class FoundationRig : IDisposable
{
    public HeadlessHost Host { get; }
    public CJobRunner? Runner { get; }
    public TestGameManager? Game { get; }
    public LogCapture Logs { get; } = new();

    FoundationRig(bool bus, bool runner, bool game)
    {
        Host = HeadlessHost.Create();
        // Tests that draw random numbers see the same draws on every run.
        Rng.Seed(12345);
        if (bus) new SceneObject("EventSystem").AddComponent<CSubjectCreator>();
        if (game) Game = new SceneObject("App").AddComponent<TestGameManager>();
        if (runner) Runner = new SceneObject("JobRunner").AddComponent<CJobRunner>();
    }

    public static FoundationRig Create(bool bus = true, bool runner = true, bool game = true) => new(bus, runner, game);

    /// <summary>A new object carrying a T, created (and so registered) at once.</summary>
    public T Add<T>(string name = "Job") where T : Component, new() => new SceneObject(name).AddComponent<T>();

    /// <summary>Adds a component to a fresh object with activation held back, so that fields set in <paramref name="setup"/> are in place for its creation hook.</summary>
    public T AddConfigured<T>(string name, Action<T> setup) where T : Component, new()
    {
        T c;
        using (Host.Runtime.SuspendActivation())
        {
            c = new SceneObject(name).AddComponent<T>();
            setup(c);
        }
        return c;
    }

    public void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
    }
}

/// <summary>The round controller with its state settable from tests; it holds the state it is given.</summary>
public class TestGameManager : CGameManagerBase
{
    public void SetState(EGameManagerState state) => GameManagerState = state;

    public override void GameManagerStateMachine()
    {
    }
}

/// <summary>Analytics that records the calls the foundation makes.</summary>
public class RecordingAnalytics : CAnalyticsManager
{
    public readonly List<string> Exceptions = new();
    public readonly List<string> DesignEvents = new();
    public readonly List<string> Tutorial = new();

    public override void LogException(Exception e, string exception_log) => Exceptions.Add(exception_log);

    // The overloads taking the value as text pass it on to these, so every report is recorded whichever way it was sent.
    public override void LogGeneralDesignEvent(string event_name, float event_value, string param1_name, ReadOnlySpan<char> param1_val) =>
        DesignEvents.Add(event_name + ":" + param1_name + "=" + param1_val.ToString());

    public override void LogGeneralDesignEventLevelAware(string event_name, float event_value, string param1_name, ReadOnlySpan<char> param1_val) =>
        DesignEvents.Add(event_name + "(" + event_value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "):" + param1_name + "=" + param1_val.ToString());

    public override void LogTutorialStart(string tutorial_name, int step) => Tutorial.Add("start " + tutorial_name);

    public override void LogTutorialComplete(string tutorial_name, int step) => Tutorial.Add("complete " + tutorial_name);
}

/// <summary>A preference store that records every write, over an in-memory or given store.</summary>
internal sealed class RecordingStore(IPreferenceStore? inner = null) : IPreferenceStore
{
    readonly IPreferenceStore _inner = inner ?? new MemoryPreferenceStore();
    public readonly List<(string Key, object Value)> Writes = new();

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
    public bool HasKey(string key) => _inner.HasKey(key);
    public void SetInt(string key, int value) { Writes.Add((key, value)); _inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Writes.Add((key, value)); _inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Writes.Add((key, value)); _inner.SetString(key, value); }
    public void DeleteKey(string key) => _inner.DeleteKey(key);
    public void DeleteAll() => _inner.DeleteAll();

    public List<object> WritesOf(string key) => Writes.Where(w => w.Key == key).Select(w => w.Value).ToList();
}

/// <summary>A random source that replays given draws: floats in [0, 1], and ints as min + draw index into the range.</summary>
internal sealed class ScriptedRandom(params float[] draws) : IRandomSource
{
    int _next;

    public float NextFloat01() => draws[_next++ % draws.Length];

    // The same scripted value picks an int: 0 gives min, 1 gives the top of the range.
    public int NextInt(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        float f = NextFloat01();
        return Math.Min(maxExclusive - 1, min + (int)(f * (maxExclusive - min)));
    }
}

/// <summary>A fresh folder under the system temp folder, deleted with its contents on dispose.</summary>
internal sealed class ScratchFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "idleworks-" + Guid.NewGuid().ToString("N"));

    public ScratchFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, true);
    }
}
