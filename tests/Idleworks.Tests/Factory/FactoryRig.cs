/*
 * Sets up a headless game for tests of the factory's classes. The constructor creates the base
 * services first, then the analytics, and last one App object holding the wallet, three
 * currencies, the user data and the registry. Tests then add their own objects through Add, Build
 * or AddUpgradable and step the host. Everything lives in Services, so disposing that ends the
 * rig.
 */
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using Idleworks.Tests.App.Services;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory;

/// <summary>
/// Services for the factory's own classes: the wallet (coins, gems, tickets), the user data, the game's data registry
/// with the counters the tests use, recorded analytics and the upgradable container; the round runs, so jobs step.
/// </summary>
internal sealed class FactoryRig : IDisposable
{
    public readonly ServicesRig Services;
    public readonly RecordingAnalytics Analytics;
    public CCurrencyManagerBase Wallet = null!;
    public CProductSpecificDataRegistryManager Registry = null!;

    public FactoryRig(IPreferenceStore? store = null, int coins = 30, bool round = true)
    {
        Services = ServicesRig.Create(store, game: round);
        Services.Host.FrameDelta = 1f / 60f;
        // Game can be null, in which case no round state is set.
        Services.Game?.SetState(EGameManagerState.Run);
        Analytics = Services.Add<RecordingAnalytics>("Analytics");
        // The instance is static, so code that looks up the analytics manager there reaches this
        // recorder.
        CAnalyticsManager.AnalyticsManagerInstance = Analytics;
        Services.Build("App", o =>
        {
            Wallet = o.AddComponent<CProductSpecificCurrencyManager>();
            foreach (int id in new[] { 0, 1, 2 })
            {
                var c = o.AddComponent<CCurrencyBase>();
                c.CurrencyId = id;
                // Only currency 0 gets the starting amount, the one Coins reads; with the default,
                // ids 0, 1 and 2 start at 30, 0 and 0.
                c.InitialValue = id == 0 ? coins : 0;
            }
            o.AddComponent<CUserPersistentData>();
            Registry = o.AddComponent<CProductSpecificDataRegistryManager>();
            Registry.ProductSpecificEntries = new[]
            {
                new CProductSpecificDataEntry { DataId = EProductSpecificDataId.ChocolateProductionCount },
                new CProductSpecificDataEntry { DataId = EProductSpecificDataId.ChocolateSellCount },
            };
        });
    }

    public HeadlessHost Host => Services.Host;
    public IPreferenceStore Store => Services.Store;
    public LogCapture Logs => Services.Logs;
    public int Coins => Wallet.GetValue(0);

    public T Add<T>(string name = "Object") where T : Component, new() => Services.Add<T>(name);

    public SceneObject Build(string name, Action<SceneObject> setup) => Services.Build(name, setup);

    /// <summary>The scene's upgradable container with one upgradable of the game's kind, valued <paramref name="min"/>..<paramref name="max"/> over its levels.</summary>
    public CProductSpecificUpgradableObject AddUpgradable(EUpgradeItemType kind, float min, float max, int maxLevel = 2)
    {
        CProductSpecificUpgradableObject u = null!;
        // Activation waits for the end of this block, so the upgradable has its kind, key, levels
        // and rates, and the container is on the root, before either wakes. The return stands
        // after the block for the same reason.
        using (Host.Runtime.SuspendActivation())
        {
            var root = new SceneObject("Upgrades");
            var o = new SceneObject("Upgradable " + kind, root.Transform);
            u = o.AddComponent<CProductSpecificUpgradableObject>();
            u.UpgradeItemType = kind;
            // The key is the kind's name, so two upgradables of one kind share a key.
            u.PublicKey = kind.ToString();
            u.MaxLevel = maxLevel;
            u.ResourceProcessingRates = new CRangedFloatParam { MinVal = min, MaxVal = max };
            u.UpgradeCostCalculator = o.AddComponent<CGenericUpgradeCostCalculator>();
            root.AddComponent<CUpgradableObjectContainer>();
        }
        return u;
    }

    public void Dispose() => Services.Dispose();
}
