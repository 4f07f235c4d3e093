using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.UI;

/// <summary>
/// The amount, currency and icon carried by a flying reward. It records the object's scale when created and puts it back
/// when the object returns to its pool, so a reused flier starts at its template size.
/// <para>
/// A flight is paid into the wallet when it starts; the HUD's counter shows it when it lands. A flier switched off before
/// landing (its panel hidden, its scene ending) settles with the HUD at once, so the counter never stays behind.
/// </para>
/// </summary>
public class CRewardData : Component, IObjectPoolable
{
    public int Reward;
    public UiText? mText;
    public UiImage? mImage;
    [NonSerialized] protected int Currency = -1;
    [NonSerialized] protected string? CurrencySprite;
    Vector3 InitialScale;

    // The HUD whose counter still waits for this flight's coins, or null.
    CGameplayUIBase? _awaitingHud;
    int _awaitingAmount;

    public virtual void OnRepooled(object obj) => Transform.LocalScale = InitialScale;

    protected override void OnCreated() => InitialScale = Transform.LocalScale;

    protected override void OnFirstFrame()
    {
    }

    protected override void OnDisabled() => Settle();

    public virtual void SetCurrecy()
    {
    }

    public virtual void SetCurrecy(int currency, string? currency_sprite)
    {
        Currency = currency;
        CurrencySprite = currency_sprite;
    }

    public int GetCurrency() => Currency;

    /// <summary>Marks this flight as carrying coins the HUD counter does not show yet.</summary>
    internal void AwaitLanding(CGameplayUIBase hud, int amount)
    {
        Settle();
        _awaitingHud = hud;
        _awaitingAmount = amount;
    }

    /// <summary>Lets the HUD counter show this flight's coins; once per flight.</summary>
    internal void Settle()
    {
        var hud = _awaitingHud;
        if (hud == null) return;
        _awaitingHud = null;
        hud.SettlePending(_awaitingAmount);
    }
}
