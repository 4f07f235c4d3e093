using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Demo;

/// <summary>
/// The demo's cart on its track: its button opens the access popup, and a paid ride makes the cart run twice as fast
/// for a few seconds.
/// </summary>
public sealed class DemoCart : Component
{
    public CEntityAccessUIWithCurrencyUIController? Popup;
    public DemoSplineRider? Rider;
    public int RideCost = 10;
    public float BoostSeconds = 5f;

    float _baseSpeed;

    protected override void OnFirstFrame()
    {
        if (Rider != null) _baseSpeed = Rider.Speed;
    }

    /// <summary>Offers a ride: fills the popup with this cart's price and callbacks and shows it.</summary>
    public void OpenPopup()
    {
        if (Popup == null) return;
        Popup.SetParams("CART RIDE", "Pay to make the cart race for " + BoostSeconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s",
            RideCost, CCurrencyIdsBase.Coin, Ride, null, null);
        Popup.SetPrice(CCurrencyIdsBase.Coin, RideCost);
        Popup.SetCloseUIDelegate(null);
        Popup.Owner.SetActive(true);
    }

    void Ride(CEntityAccessUIWithCurrencyUIController popup)
    {
        var user = CUserPersistentData.Instance;
        if (!Exists(user) || !user!.SpendCoins(RideCost)) return;
        if (Rider != null)
        {
            Rider.Speed = _baseSpeed * 2f;
            RunLater(() => Rider.Speed = _baseSpeed, BoostSeconds);
        }
        popup.CloseUI();
    }
}
