using System.Globalization;
using Idleworks.Engine;

namespace Idleworks.Framework.World;

/// <summary>
/// The wallet, reduced to whole units per currency id: add (negative amounts allowed, the balance floors at 0),
/// consume when there is enough, read. Every change is written through at once under "currency_" + id + "intval";
/// pausing, resuming and quitting save every balance again.
/// </summary>
public class CCurrencyManagerBase : Component
{
    public const int Coin = 0;

    public static CCurrencyManagerBase? Instance;

    readonly Dictionary<int, int> _values = new();

    protected override void OnCreated() => Instance = this;

    protected override void OnAppPause(bool paused) => SaveAll();

    protected override void OnAppQuit() => SaveAll();

    public static string ValueKey(int currency) => "currency_" + currency.ToString(CultureInfo.InvariantCulture) + "intval";

    public int GetValue(int currency)
    {
        if (!_values.TryGetValue(currency, out int v))
        {
            v = Math.Max(0, Prefs.GetInt(ValueKey(currency), 0));
            _values[currency] = v;
        }
        return v;
    }

    public virtual void Add(int currency, int val)
    {
        long next = (long)GetValue(currency) + val;
        _values[currency] = (int)Math.Clamp(next, 0, int.MaxValue);
        Save(currency);
    }

    public bool CanConsume(int currency, int val) => GetValue(currency) >= val;

    public bool Consume(int currency, int val)
    {
        int have = GetValue(currency);
        if (have < val) return false;
        _values[currency] = Math.Max(0, have - val);
        Save(currency);
        return true;
    }

    void Save(int currency) => Prefs.SetInt(ValueKey(currency), _values[currency]);

    public void SaveAll()
    {
        foreach (var (currency, value) in _values) Prefs.SetInt(ValueKey(currency), value);
    }
}
