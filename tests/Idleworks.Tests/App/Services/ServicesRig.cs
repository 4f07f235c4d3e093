using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.App.Services;

/// <summary>
/// A headless runtime with the event bus, a round controller and a job runner, the singletons of
/// earlier runs cleared by the runtime's shutdown, settings from JSON and the persistent data folder in a scratch folder. Passing the store of an earlier rig
/// plays a restart of the application.
/// </summary>
internal sealed class ServicesRig : IDisposable
{
    public const string DefaultSettings = """
        {
          "ads": {
            "sdkKey": "test-sdk-key",
            "adUnits": { "LevelEndIntersitial": "unit-level-end", "IngamePeriodicIntersitial": "unit-in-game",
                         "CoinMultiplierRewardedVideo": "unit-rewarded", "ItemUseRewardedVideo": "unit-rewarded",
                         "ItemUpgradeRewardedVideo": "unit-rewarded", "SpecialSceneRewardedVideo": "unit-rewarded" },
            "initDelaySeconds": 1.0, "loadDelaySeconds": 0.5, "adSeconds": 5.0, "closableAfterSeconds": 2.0,
            "rewardLabel": "coins", "rewardAmount": 3
          },
          "analytics": { "adNetworkName": "TestNetwork", "remoteConfigDelaySeconds": 0.5 }
        }
        """;

    readonly FoundationRig _foundation;
    readonly ScratchFolder _scratch = new();

    ServicesRig(IPreferenceStore? store, string settings, bool runner, bool game)
    {
        _foundation = FoundationRig.Create(bus: true, runner: runner, game: game);
        if (store != null) Prefs.Store = store;
        DataPaths.PersistentDataPath = _scratch.Path;
        AppSettings.Current = AppSettings.FromJson(settings);
        Host.FrameDelta = 0.1f;
    }

    public static ServicesRig Create(IPreferenceStore? store = null, string settings = DefaultSettings, bool runner = true, bool game = true) =>
        new(store, settings, runner, game);

    public HeadlessHost Host => _foundation.Host;
    public TestGameManager? Game => _foundation.Game;
    public LogCapture Logs => _foundation.Logs;
    public IPreferenceStore Store => Prefs.Store;
    public string PersistentFolder => _scratch.Path;

    public T Add<T>(string name = "Service") where T : Component, new() => _foundation.Add<T>(name);

    public T AddConfigured<T>(string name, Action<T> setup) where T : Component, new() => _foundation.AddConfigured(name, setup);

    /// <summary>Builds an object with several components, all created together once <paramref name="setup"/> has run.</summary>
    public SceneObject Build(string name, Action<SceneObject> setup)
    {
        using (Host.Runtime.SuspendActivation())
        {
            var o = new SceneObject(name);
            setup(o);
            return o;
        }
    }

    public void Dispose()
    {
        _foundation.Dispose();
        _scratch.Dispose();
    }
}
