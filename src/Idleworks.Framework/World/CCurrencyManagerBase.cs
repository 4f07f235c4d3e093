using System.Globalization;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// The wallet: the currencies on this object, indexed by id, and the one place through which the game adds, spends
/// and reads money. Single changes of the balance run the money triggers that credit daily missions; while money
/// changes, the balances go to analytics at most every <see cref="DataAnalyticsReportIntervalSec"/>.
/// </summary>
public class CCurrencyManagerBase : Component, IObserver
{
    const string LegacyCoinsKey = "TotalCoins";

    [NonSerialized] public Dictionary<int, CCurrencyBase> Currencies = new();
    static readonly SingletonSlot<CCurrencyManagerBase> s_instance = new();
    public static CCurrencyManagerBase? Instance { get => s_instance.Value; set => s_instance.Value = value; }
    public float DataAnalyticsReportIntervalSec = 3f;
    public int AnalyticCurrecnyDivCount = 50;
    public CMoneyTrigger[] CurrencyTriggers = Array.Empty<CMoneyTrigger>();
    [NonSerialized] public bool IsDirty;
    [NonSerialized] public float LastAnalyticsTime;
    [NonSerialized] public CCurrencyBase[] CurrencyArray = Array.Empty<CCurrencyBase>();

    public virtual void UpdateObserver(CObserverArgs obj)
    {
        if (obj.Key == CGameSubjects.AllKeyDeleted) Reset();
    }

    protected override void OnCreated()
    {
        s_instance.Claim(this);
        CurrencyArray = GetComponents<CCurrencyBase>();
        Currencies.Clear();
        foreach (var currency in CurrencyArray)
        {
            currency.EnsureLoaded();
            if (!Currencies.TryAdd(currency.CurrencyId, currency))
            {
                Log.Error("Currency id " + currency.CurrencyId.ToString(CultureInfo.InvariantCulture) + " is used by two currencies on " + Name);
                return;
            }
        }
        MigrateLegacyCoins();
    }

    // Earlier versions kept the coins in one int; it moves into the coin currency once and is then deleted.
    void MigrateLegacyCoins()
    {
        if (!CPrefKeyManager.GetKeyVal(LegacyCoinsKey, out int coins, 0)) return;
        var coin = FindCurrency(CCurrencyIdsBase.Coin);
        if (coin == null) return;
        coin.SetValue(coins, 0);
        Prefs.DeleteKey(LegacyCoinsKey);
    }

    protected override void OnFirstFrame()
    {
        CSOA.Subscribe(CGameSubjects.AllKeyDeleted, this, true);
    }

    protected override void OnDestroyed()
    {
        s_instance.Release(this);
    }

    protected override void OnAppPause(bool paused) => Save();

    protected override void OnAppQuit() => Save();

    protected override void OnFrame()
    {
        if (EngineRuntime.IsDeveloperMode)
        {
            var input = EngineRuntime.Current.Input;
            // The delete-all combination (with the meta key) is the user data's; it must not also zero the coins.
            if (input.IsKeyHeld(Key.LeftShift) && input.IsKeyPressed(Key.D) && !input.IsKeyHeld(CUserPersistentData.MetaKey))
                ResetMoney();
        }
        ReportBalances();
    }

    void ReportBalances()
    {
        if (!IsDirty) return;
        float now = EngineTime.Now;
        if (!(now - LastAnalyticsTime > DataAnalyticsReportIntervalSec)) return;
        var analytics = CAnalyticsManager.AnalyticsManagerInstance;
        if (Exists(analytics))
        {
            Span<char> text = stackalloc char[11];
            foreach (var currency in CurrencyArray)
            {
                int v = AnalyticCurrecnyDivCount == 0 ? 0 : currency.IntValue / AnalyticCurrecnyDivCount;
                int m = AnalyticCurrecnyDivCount == 0 ? 0 : currency.TotalOwnedValue / AnalyticCurrecnyDivCount;
                string param = currency.AnalyticsParamName;
                v.TryFormat(text, out int length, provider: CultureInfo.InvariantCulture);
                analytics!.LogGeneralDesignEventLevelAware("currencyval", v, param, text[..length]);
                m.TryFormat(text, out length, provider: CultureInfo.InvariantCulture);
                analytics.LogGeneralDesignEventLevelAware("currencymaxval", m, param, text[..length]);
            }
        }
        LastAnalyticsTime = now;
        IsDirty = false;
    }

    public CCurrencyBase? FindCurrency(int currency_id) => Currencies.TryGetValue(currency_id, out var c) ? c : null;

    public int GetValue(int currency) => FindCurrency(currency)?.IntValue ?? 0;

    public float GetFValue(int currency) => FindCurrency(currency)?.GetValueF() ?? 0f;

    public bool CanConsume(int currency, int val) => FindCurrency(currency) is { } c && c.IntValue >= val;

    /// <summary>Spends whole units; a spend above the balance is refused and changes nothing.</summary>
    public bool Consume(int currency, int val)
    {
        IsDirty = true;
        var c = FindCurrency(currency);
        if (c == null) return false;
        int prev = c.IntValue;
        bool done = c.Consume(val);
        ProcessTriggers(c, prev, c.IntValue);
        return done;
    }

    /// <summary>Adds whole units; a negative amount takes them, stopping at 0, and leaves the lifetime total.</summary>
    public virtual bool Add(int currency, int val)
    {
        IsDirty = true;
        var c = FindCurrency(currency);
        if (c == null) return false;
        int prev = c.IntValue;
        c.Add(val, 0);
        ProcessTriggers(c, prev, c.IntValue);
        return true;
    }

    public bool SetValue(int currency, int val)
    {
        IsDirty = true;
        var c = FindCurrency(currency);
        if (c == null) return false;
        c.SetValue(val, 0);
        return true;
    }

    public int GetInitialValue(int currency_id) => FindCurrency(currency_id)?.InitialValue ?? 0;

    public string GetCurrencySymbol(int currencyType) => currencyType == 0 ? "$" : "";

    public void Save()
    {
        foreach (var c in Currencies.Values) c.Save();
    }

    public void Reset()
    {
        foreach (var c in Currencies.Values) c.Reset();
    }

    /// <summary>Every balance to 0; hundredths and lifetime totals stay.</summary>
    public void ResetMoney()
    {
        foreach (var c in Currencies.Values) c.SetValue(0, c.CentValue);
    }

    void ProcessTriggers(CCurrencyBase currency, int prev_amount, int curr_amount)
    {
        // Each holds the change of this one operation: a gain leaves no loss behind, and the reverse.
        currency.AddTriggerSave(Math.Max(0, curr_amount - prev_amount));
        currency.AddTriggerSpend(Math.Max(0, prev_amount - curr_amount));
        var triggers = CurrencyTriggers;
        if (triggers == null) return;
        for (int i = 0; i < triggers.Length; i++)
        {
            var t = triggers[i];
            if (t == null || t.CurrencyType != currency.CurrencyId) continue;
            switch (t.TriggerMode)
            {
                case ECurrencyOperationMode.OverSpecificAmout:
                    if (prev_amount < t.CurrencyValue && t.CurrencyValue <= curr_amount) NotifyMission(t.MissionClassId);
                    break;
                case ECurrencyOperationMode.Earn:
                    if (currency.TriggerSave >= t.CurrencyValue && NotifyMission(t.MissionClassId)) currency.ResetTriggerSave();
                    break;
                case ECurrencyOperationMode.Spend:
                    if (currency.TriggerSpend >= t.CurrencyValue && NotifyMission(t.MissionClassId)) currency.ResetTriggerSpend();
                    break;
            }
        }
    }

    static bool NotifyMission(int mission_class)
    {
        var missions = CMissionManager.Instance;
        if (!Exists(missions)) return false;
        missions!.NotifyMission(mission_class, 1);
        return true;
    }
}
