using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;

namespace Idleworks.Framework.World;

/// <summary>
/// The coin facade most gameplay code and the HUD use, over the wallet's coin currency. It marks the first launch
/// ("IsInit" 1, with the vibration and ads settings written 0) and carries the developer commands that add money,
/// reset the saved coins or delete every saved value.
/// </summary>
public class CUserPersistentData : Component, IObserver
{
    /// <summary>The command (meta) key of the developer combinations.</summary>
    public const Key MetaKey = Key.LeftMeta;

    const float ResetCommandGuardSec = 5f;

    public bool ForceReset;
    static readonly SingletonSlot<CUserPersistentData> s_instance = new();
    public static CUserPersistentData? Instance { get => s_instance.Value; set => s_instance.Value = value; }
    [NonSerialized] public bool IsFirstTimeLaunch;
    [NonSerialized] public CTickTock? Timer;

    public virtual void UpdateObserver(CObserverArgs obj)
    {
        if (obj.Key == CGameSubjects.ResetAllNonvolatileData) Reset();
    }

    protected override void OnCreated()
    {
        s_instance.Claim(this);
        Timer = new CTickTock();
        Timer.Tick();
        if (ForceReset)
        {
            Reset();
            ForceReset = false;
        }
        CPrefKeyManager.GetKeyVal("IsInit", out int init, 0);
        IsFirstTimeLaunch = init == 0;
        if (IsFirstTimeLaunch) CPrefKeyManager.SetKeyVal("IsInit", 1);
    }

    protected override void OnFirstFrame()
    {
        // The first launch switches vibration and ads on, but only where nothing is saved yet: a setting the player
        // chose is never overwritten, and the application root, which writes its own first-run settings before this
        // frame step, keeps them.
        if (IsFirstTimeLaunch)
        {
            if (!Prefs.HasKey("VibrationOff")) CPrefKeyManager.SetKeyVal("VibrationOff", 0);
            if (!Prefs.HasKey("AdsOff")) CPrefKeyManager.SetKeyVal("AdsOff", 0);
        }
        Save();
        CSOA.Subscribe(CGameSubjects.ResetAllNonvolatileData, this, true);
    }

    protected override void OnDestroyed()
    {
        s_instance.Release(this);
    }

    protected override void OnFrame()
    {
        if (!EngineRuntime.IsDeveloperMode) return;
        var input = EngineRuntime.Current.Input;
        bool shift = input.IsKeyHeld(Key.LeftShift);
        if (input.IsKeyHeld(Key.R) && input.IsKeyHeld(Key.T) && Timer != null && Timer.Tock() > ResetCommandGuardSec)
        {
            Reset();
            Timer.Tick();
            Log.Error("Persistent Data Reset with R & T Key press by user");
        }
        if (shift && input.IsKeyPressed(Key.C)) AddCoins(10000);
        if (shift && input.IsKeyPressed(Key.G))
        {
            CCurrencyManagerBase.Instance?.Add(CCurrencyIdsBase.Gem, 1);
            CGameplayUIBase.Instance?.UpdateTotalGems();
        }
        if (shift && input.IsKeyHeld(MetaKey) && input.IsKeyPressed(Key.D)) DeleteAllKeys();
    }

    /// <summary>Deletes every saved value through the store's own delete-all and tells the game.</summary>
    public static void DeleteAllKeys()
    {
        Prefs.DeleteAll();
        Log.Info("-------- All Keys Deleted-------");
        CSOA.Publish(CGameSubjects.AllKeyDeleted, new CObserverArgs());
    }

    public virtual void Save() => SaveTotalCoinsToDisk();

    public virtual void Reset()
    {
        ResetTotalCoinsToDisk();
        CPrefKeyManager.SetKeyVal("IsInit", 0);
    }

    public virtual bool AddCoins(int val) => CCurrencyManagerBase.Instance?.Add(CCurrencyIdsBase.Coin, val) ?? false;

    public virtual bool SpendCoins(int val) => CCurrencyManagerBase.Instance?.Consume(CCurrencyIdsBase.Coin, val) ?? false;

    public virtual int GetTotalCoins() => CCurrencyManagerBase.Instance?.GetValue(CCurrencyIdsBase.Coin) ?? 0;

    public int GetInitialCoinValue() => CCurrencyManagerBase.Instance?.GetInitialValue(CCurrencyIdsBase.Coin) ?? 0;

    public bool GetIsFirstTimeLaunch() => IsFirstTimeLaunch;

    public void ResetAppData() { }

    void SaveTotalCoinsToDisk() => CCurrencyManagerBase.Instance?.Save();

    void ResetTotalCoinsToDisk() => CCurrencyManagerBase.Instance?.SetValue(CCurrencyIdsBase.Coin, 0);
}
