using System.Globalization;
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Framework.UI;

/// <summary>A callback from an access popup; the popup passes itself, so an owner can tell several popups apart.</summary>
public delegate void OnItemAccessedClicked(CEntityAccessUIWithCurrencyUIController controller);

/// <summary>
/// The pay-to-use popup of an accessible entity: title, description, price, an optional second offer, a timer, and buy,
/// second-offer and close buttons. The owner fills it, hands it callbacks and shows it; the popup checks the balance (in
/// master mode), gives the "not enough" feedback and calls back. It never takes money itself: the buy callback pays.
/// <para>
/// A popup can serve several owners in turn: whoever sets a callback last is the one called back, so a popup shared by
/// a vehicle and an event answers the owner that opened it.
/// </para>
/// </summary>
public class CEntityAccessUIWithCurrencyUIController : Component
{
    public bool CheckCurrecyAmount = true;
    public UiText? TitleText;
    public UiText? CostText;
    public UiText? UngrandCostText;
    public UiText? DescriptionText;
    public bool IsMasterMode;
    public UiImage? ItemImage;
    public UiImage? CurrencyImage;
    public int CurrencyType;
    [NonSerialized] public OnItemAccessedClicked? AccessClickDelegate;
    [NonSerialized] public OnItemAccessedClicked? UngrantedItemAccessClickDelegate;
    [NonSerialized] public OnItemAccessedClicked? CloseUIDelegate;
    public CUIShaker? ButtonShaker;
    public string NegativeFeedbackMessage = "Insufficent Ticket";
    public UiText? WarningText;
    public int ClickId;
    public int ClickWithPositiveDataId;
    public int ClickWithNegativeDataId;
    public UiText? TimerText;
    [NonSerialized] public int Cost;
    [NonSerialized] public int UngrandCost;
    [NonSerialized] public int UngrandCurrency;
    [NonSerialized] public Vector3 WarningTextInitialPosition;

    protected override void OnCreated() => SetUpOnCreate();

    protected override void OnFirstFrame() => SetUpBeforeFirstFrame();

    protected virtual void SetUpOnCreate() => CEngineUtil.SetActive(WarningText, false);

    protected virtual void SetUpBeforeFirstFrame()
    {
        var hud = CGameplayUIBase.Instance;
        if (CurrencyImage != null && Exists(hud)) CurrencyImage.Sprite = hud!.GetCurrencySprite(CurrencyType);
        if (WarningText != null) WarningTextInitialPosition = WarningText.Transform.Position;
    }

    public void SetParams(string title, string description, int cost, int currecy_type, OnItemAccessedClicked? del, string? currency_sprite, string? item_sprite)
    {
        Cost = cost;
        CurrencyType = currecy_type;
        SetText(TitleText, title);
        SetText(CostText, cost.ToString(CultureInfo.InvariantCulture));
        SetText(DescriptionText, description);
        if (item_sprite != null && ItemImage != null) ItemImage.Sprite = item_sprite;
        if (currency_sprite != null && CurrencyImage != null) CurrencyImage.Sprite = currency_sprite;
        AccessClickDelegate = del;
    }

    public void SetAccessDelegate(OnItemAccessedClicked? del) => AccessClickDelegate = del;

    public void SetUngrantedAccessDelegate(OnItemAccessedClicked? del) => UngrantedItemAccessClickDelegate = del;

    public void SetCloseUIDelegate(OnItemAccessedClicked? del) => CloseUIDelegate = del;

    public void RemoveCloseUIDelegate(OnItemAccessedClicked? del) => CloseUIDelegate = null;

    public void SetDescription(string desc) => SetText(DescriptionText, desc);

    public void SetPrice(int currency_type, int cost)
    {
        Cost = cost;
        CurrencyType = currency_type;
        SetText(CostText, cost == 0 ? "FREE" : Symbol(currency_type) + cost.ToString(CultureInfo.InvariantCulture));
    }

    public void SetUngrantedPrice(int currency_type, int cost)
    {
        UngrandCost = cost;
        UngrandCurrency = currency_type;
        SetText(UngrandCostText, cost == 0 ? "FREE" : "TAKE " + Symbol(currency_type) + cost.ToString(CultureInfo.InvariantCulture));
    }

    static string Symbol(int currency)
    {
        var wallet = CCurrencyManagerBase.Instance;
        return Exists(wallet) ? wallet!.GetCurrencySymbol(currency) : currency == 0 ? "$" : "";
    }

    public void SetCurrecySprite(string? sp)
    {
        if (CurrencyImage != null) CurrencyImage.Sprite = sp;
    }

    public void SetItemSprite(string? sp)
    {
        if (ItemImage != null) ItemImage.Sprite = sp;
    }

    public void SetTimerText(string val) => SetText(TimerText, val);

    /// <summary>The close button: tells the owner, then hides the popup.</summary>
    public void CloseUI()
    {
        CloseUIDelegate?.Invoke(this);
        Owner.SetActive(false);
    }

    /// <summary>The buy button: in master mode the click is counted and, with the balance check, refused when money is short.</summary>
    public void OnBuyClicked()
    {
        if (!IsMasterMode)
        {
            AccessClickDelegate?.Invoke(this);
            return;
        }
        Count(ClickId);
        if (!CheckCurrecyAmount)
        {
            AccessClickDelegate?.Invoke(this);
            return;
        }
        var wallet = CCurrencyManagerBase.Instance;
        if (Exists(wallet) && wallet!.CanConsume(CurrencyType, Cost))
        {
            AccessClickDelegate?.Invoke(this);
            Count(ClickWithPositiveDataId);
            return;
        }
        NegativeFeedback();
        Count(ClickWithNegativeDataId);
    }

    public void OnUngrandTextClicked() => UngrantedItemAccessClickDelegate?.Invoke(this);

    static void Count(int data_id)
    {
        var registry = CDataRegistryManager.Instance;
        if (Exists(registry)) registry!.NotifyDataIncrement(data_id, 1);
    }

    void NegativeFeedback()
    {
        var haptics = CVibrationManager.Instance;
        if (Exists(haptics)) haptics!.Haptic(EHapticTypes.Failure);
        ButtonShaker?.Shake();
        if (WarningText != null)
        {
            var warning = WarningText.Owner;
            warning.SetActive(true);
            WarningText.Transform.Position = WarningTextInitialPosition;
            WarningText.Text = NegativeFeedbackMessage;
            Tween.Move(WarningText.Transform, WarningTextInitialPosition + Vector3.UnitY * 200f, 0.75f)
                .WithEase(EaseType.Linear)
                .OnComplete(() => warning.SetActive(false));
        }
        CSOA.Publish(CGameSubjects.CurrencyAccessStatus, new CCurrencyStatus { CurrencyIndex = CurrencyType, NotEnoughCurrency = true });
    }

    static void SetText(UiText? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
