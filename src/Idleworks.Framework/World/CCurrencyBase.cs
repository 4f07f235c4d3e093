using System.Globalization;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// One currency of the wallet: whole units plus hundredths kept beside them (they never carry into the units), and
/// the lifetime total of gains. Every change is written to the preference store at once under "currency_" + id +
/// "intval", "centval" and "totalowned". No operation makes either part negative, and the sums saturate at the
/// largest int instead of wrapping, so a credit is never lost to overflow.
/// </summary>
public class CCurrencyBase : Component
{
    public string Description = "";
    public int CurrencyId;
    public EDataId DataRegistryId;
    [NonSerialized] public int IntValue;
    [NonSerialized] public int CentValue;
    [NonSerialized] public int TotalOwnedValue;
    public int InitialValue = 30;
    [NonSerialized] public int TriggerSave;
    [NonSerialized] public int TriggerSpend;

    bool _loaded;

    protected override void OnCreated() => EnsureLoaded();

    /// <summary>
    /// Loads the saved values once. The manager calls it before it touches a currency, since it may be created before
    /// the currencies beside it: a change made on values not yet loaded would overwrite the saved lifetime total.
    /// </summary>
    public void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        Load();
    }

    public string GetBaseKey() => "currency_" + CurrencyId.ToString(CultureInfo.InvariantCulture);

    public virtual void Save()
    {
        // Every spend and gain saves: the keys are made once per id, not three times per coin.
        if (_keysFor != CurrencyId || _intKey == null)
        {
            string key = GetBaseKey();
            _intKey = key + "intval";
            _centKey = key + "centval";
            _totalKey = key + "totalowned";
            _keysFor = CurrencyId;
        }
        CPrefKeyManager.SetKeyVal(_intKey, IntValue);
        CPrefKeyManager.SetKeyVal(_centKey!, CentValue);
        CPrefKeyManager.SetKeyVal(_totalKey!, TotalOwnedValue);
    }

    string? _intKey, _centKey, _totalKey;
    int _keysFor;

    /// <summary>The analytics parameter naming this currency ("curr" and the id), made once per id.</summary>
    public string AnalyticsParamName
    {
        get
        {
            if (_paramFor != CurrencyId || _param == null)
            {
                _param = "curr" + CurrencyId.ToString(CultureInfo.InvariantCulture);
                _paramFor = CurrencyId;
            }
            return _param;
        }
    }

    string? _param;
    int _paramFor;

    public virtual void Load()
    {
        string key = GetBaseKey();
        CPrefKeyManager.GetKeyVal(key + "intval", out int intval, InitialValue);
        CPrefKeyManager.GetKeyVal(key + "centval", out int centval, 0);
        CPrefKeyManager.GetKeyVal(key + "totalowned", out int total, 0);
        // A damaged store must not start the player in debt.
        IntValue = Math.Max(0, intval);
        CentValue = Math.Max(0, centval);
        TotalOwnedValue = Math.Max(0, total);
    }

    /// <summary>Adds (or, with a negative amount, takes) whole units and hundredths; the balance stops at 0.</summary>
    public void Add(int intval, int cent_value)
    {
        EnsureLoaded();
        IntValue = Clamp((long)IntValue + intval);
        if (intval > 0) TotalOwnedValue = Clamp((long)TotalOwnedValue + intval);
        CentValue = Clamp((long)CentValue + cent_value);
        Save();
    }

    /// <summary>Sets the balance; the lifetime total rises to it when it is at or above the total.</summary>
    public void SetValue(int val, int cent_val)
    {
        EnsureLoaded();
        IntValue = Math.Max(0, val);
        CentValue = Math.Max(0, cent_val);
        if (IntValue >= TotalOwnedValue) TotalOwnedValue = IntValue;
        Save();
    }

    /// <summary>Back to the start balance; the lifetime total stays.</summary>
    public void Reset()
    {
        EnsureLoaded();
        IntValue = InitialValue;
        CentValue = 0;
        Save();
    }

    /// <summary>Takes whole units when the balance holds them; false (and no change) otherwise.</summary>
    public bool Consume(int val)
    {
        EnsureLoaded();
        // A negative spend would be a credit that bypasses the lifetime total; it is refused like any bad amount.
        if (val < 0)
        {
            Log.Error("currency " + CurrencyId.ToString(CultureInfo.InvariantCulture) + ": refused to spend a negative amount");
            return false;
        }
        if (IntValue < val) return false;
        IntValue = Math.Max(0, IntValue - val);
        Save();
        return true;
    }

    /// <summary>
    /// Takes an amount with hundredths: refused above the whole balance (units and hundredths); otherwise the whole
    /// part comes from <see cref="IntValue"/> and the hundredths from <see cref="CentValue"/>, each side borrowing
    /// from the other when it holds too little.
    /// </summary>
    public bool Consume(float val)
    {
        EnsureLoaded();
        if (!float.IsFinite(val) || val < 0f)
        {
            Log.Error("currency " + CurrencyId.ToString(CultureInfo.InvariantCulture) + ": refused to spend an invalid amount");
            return false;
        }
        long amount = (long)Math.Round(val * 100.0, MidpointRounding.AwayFromZero);
        if (amount > IntValue * 100L + CentValue) return false;
        long units = IntValue - amount / 100;
        long cents = CentValue - amount % 100;
        if (cents < 0)
        {
            long borrow = (-cents + 99) / 100;
            units -= borrow;
            cents += borrow * 100;
        }
        if (units < 0)
        {
            cents += units * 100;
            units = 0;
        }
        IntValue = Clamp(units);
        CentValue = Clamp(cents);
        Save();
        return true;
    }

    static int Clamp(long v) => v < 0 ? 0 : v > int.MaxValue ? int.MaxValue : (int)v;

    public int GetCurrencyId() => CurrencyId;
    public int GetIntValue() => IntValue;
    public float GetValueF() => IntValue + CentValue * 0.01f;
    public int GetTotalOwnedValue() => TotalOwnedValue;
    public int GetInitialValue() => InitialValue;
    public EDataId GetDataRegistryId() => DataRegistryId;
    public int GetTriggerSave() => TriggerSave;
    public int GetTriggerSpend() => TriggerSpend;
    public void AddTriggerSave(int val) => TriggerSave = val;
    public void AddTriggerSpend(int val) => TriggerSpend = val;
    public void ResetTriggerSave() => TriggerSave = 0;
    public void ResetTriggerSpend() => TriggerSpend = 0;
}
