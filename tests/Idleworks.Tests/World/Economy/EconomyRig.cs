using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using Idleworks.Tests.App;
using Idleworks.Tests.App.Services;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.World.Economy;

/// <summary>
/// The services rig with the level's wallet (coins, gems and tickets), the user data, a data registry counting upgrades,
/// recorded analytics and a recorder of published events. The round runs, so jobs step.
/// </summary>
internal sealed class EconomyRig : IDisposable
{
    public ServicesRig Services { get; }
    public CCurrencyManagerBase Wallet { get; private set; } = null!;
    public CUserPersistentData User { get; private set; } = null!;
    public CDataRegistryManager Registry { get; private set; } = null!;
    public EconomyAnalytics Analytics { get; }
    public EventRecorder Events { get; } = new(
        CGameSubjects.UpgradableUpgraded, CGameSubjects.UpgradableRegister, CGameSubjects.UnlockableEntityUnlocked,
        CGameSubjects.UnlockableEntityRegister, CGameSubjects.ItemSold, CGameSubjects.ShopPurchasableStatus,
        CGameSubjects.CoinProduced, CGameSubjects.DataRegistryUpdated);

    EconomyRig(IPreferenceStore? store, int coins)
    {
        Services = ServicesRig.Create(store);
        Services.Game!.SetState(EGameManagerState.Run);
        Analytics = Services.Add<EconomyAnalytics>("Analytics");
        CAnalyticsManager.AnalyticsManagerInstance = Analytics;
        Services.Build("App", o =>
        {
            Wallet = o.AddComponent<CCurrencyManagerBase>();
            foreach (int id in new[] { CCurrencyIdsBase.Coin, CCurrencyIdsBase.Gem, 2 })
            {
                var c = o.AddComponent<CCurrencyBase>();
                c.CurrencyId = id;
                c.InitialValue = id == CCurrencyIdsBase.Coin ? coins : 0;
            }
            User = o.AddComponent<CUserPersistentData>();
            Registry = o.AddComponent<CDataRegistryManager>();
            Registry.CommonEntries = new[] { new CCommonDataEntry { DataId = EDataId.AnUpgrade } };
        });
        Events.Attach();
    }

    /// <summary>A fresh level with <paramref name="coins"/> for a new player; the store of an earlier rig plays a restart.</summary>
    public static EconomyRig Create(int coins = 30, IPreferenceStore? store = null) => new(store, coins);

    public HeadlessHost Host => Services.Host;
    public IPreferenceStore Store => Services.Store;
    public LogCapture Logs => Services.Logs;
    public int Coins => Wallet.GetValue(CCurrencyIdsBase.Coin);

    public int Counted(EDataId id) => Registry.GetDataRegistryEntry((int)id)?.Count ?? 0;

    public T Add<T>(string name = "Object") where T : Component, new() => Services.Add<T>(name);

    public T AddConfigured<T>(string name, Action<T> setup) where T : Component, new() => Services.AddConfigured(name, setup);

    public SceneObject Build(string name, Action<SceneObject> setup) => Services.Build(name, setup);

    /// <summary>Holds <paramref name="keys"/> for one frame, with developer mode as given, then lets them go.</summary>
    public void HoldKeysFor(int frames, params Key[] keys)
    {
        foreach (var k in keys) Host.Input.SetKey(k, true);
        Host.StepFrames(frames);
        foreach (var k in keys) Host.Input.SetKey(k, false);
        Host.Step();
    }

    public void Dispose()
    {
        Events.Detach();
        Services.Dispose();
    }
}

/// <summary>Analytics recording design events and upgrades.</summary>
public class EconomyAnalytics : RecordingAnalytics
{
    public readonly List<string> Upgrades = new();

    public override void LogUpgrade(string item_name, float item_upgrade_value) =>
        Upgrades.Add("upgrade " + item_name + "=" + item_upgrade_value.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
