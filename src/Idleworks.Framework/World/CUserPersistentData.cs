using Idleworks.Engine;

namespace Idleworks.Framework.World;

/// <summary>The coin facade over the wallet that the HUD and gameplay code use.</summary>
public class CUserPersistentData : Component
{
    public static CUserPersistentData? Instance;

    protected override void OnCreated() => Instance = this;

    public virtual void Save() => CCurrencyManagerBase.Instance?.SaveAll();

    public virtual void AddCoins(int val)
    {
        var wallet = CCurrencyManagerBase.Instance;
        if (wallet == null) Log.Error("AddCoins: no currency manager in the scene");
        else wallet.Add(CCurrencyManagerBase.Coin, val);
    }

    public virtual bool SpendCoins(int val) => CCurrencyManagerBase.Instance?.Consume(CCurrencyManagerBase.Coin, val) ?? false;

    public virtual int GetTotalCoins() => CCurrencyManagerBase.Instance?.GetValue(CCurrencyManagerBase.Coin) ?? 0;
}
