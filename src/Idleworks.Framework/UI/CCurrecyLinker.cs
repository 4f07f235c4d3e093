/*
 * Polls the wallet every frame and rewrites the text only when the balance differs from LastValue.
 * Shakes come by notification instead: the first frame subscribes to CurrencyAccessStatus, and
 * UpdateObserver filters what arrives.
 */
using System.Globalization;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Framework.UI;

/// <summary>A counter of one currency's balance: plays its clip when the balance changes and shakes when a popup found it too low.</summary>
public class CCurrecyLinker : Component, IObserver
{
    public int CurrencyIndex;
    public UiText? ValueTex;
    public ClipAnimation? mAnim;
    [NonSerialized] public CUIShaker? Shaker;
    /// <summary>
    /// Starts at -1 so that a first balance of 0 still counts as a change and gets written.
    /// </summary>
    [NonSerialized] public int LastValue = -1;

    protected override void OnCreated() => Shaker = GetComponent<CUIShaker>();

    protected override void OnFirstFrame() => CSOA.Subscribe(CGameSubjects.CurrencyAccessStatus, this, true);

    protected override void OnFrame()
    {
        var wallet = CCurrencyManagerBase.Instance;
        int value = Exists(wallet) ? wallet!.GetValue(CurrencyIndex) : 0;
        if (value != LastValue)
        {
            if (ValueTex != null) ValueTex.Text = value.ToString(CultureInfo.InvariantCulture);
            mAnim?.Replay();
        }
        LastValue = value;
    }

    public void Shake() => Shaker?.Shake();

    public void UpdateObserver(CObserverArgs obj)
    {
        // Several counters can hear the same status, so only the one whose index matches shakes.
        if (obj.Key == CGameSubjects.CurrencyAccessStatus && obj is CCurrencyStatus { NotEnoughCurrency: true } status && status.CurrencyIndex == CurrencyIndex)
            Shake();
    }
}
