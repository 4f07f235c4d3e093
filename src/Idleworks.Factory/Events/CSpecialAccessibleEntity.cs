/*
 * Stands between the scheduler and an event's popup controller. OnFirstFrame wires the popup to
 * this entity's own virtual handlers, and ShowAccessUI stores the scheduler's delegates for those
 * handlers to invoke; a handler does nothing while its delegate is unset. The scheduler hands over
 * the entry with SetEventInfo before StartEvent, then polls the GetIs methods to decide when to
 * show the popup, and calls Granted once the reward is taken.
 */
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Events;

/// <summary>
/// Base of the special events: it owns the event's reward popup and forwards the popup's buttons to the scheduler
/// that showed it. The events override what they need of the contract.
/// </summary>
public abstract class CSpecialAccessibleEntity : CEntityProcessorBase, ISpecialEvent
{
    public CEntityAccessUIWithCurrencyUIController? AccessUI;
    [NonSerialized] public OnItemAccessedClicked? HostOnItemAccessedClicked;
    [NonSerialized] public OnItemAccessedClicked? HostOnItemAccessedUIClosed;
    [NonSerialized] public OnItemAccessedClicked? HostOnUngrantedItemAccessedUIClosed;
    [NonSerialized] public CSpecialEventOrderInfo? EventInfo;
    [NonSerialized] public bool IsEventAccessedByHost;

    protected override void OnCreated()
    {
        base.OnCreated();
        // A popup assigned beforehand is kept; the search only fills an empty field.
        AccessUI ??= GetComponentInChildren<CEntityAccessUIWithCurrencyUIController>(true);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (AccessUI == null) return;
        AccessUI.SetAccessDelegate(OnItemAccessedClicked);
        AccessUI.SetUngrantedAccessDelegate(OnItemUngratedAccessedClicked);
        AccessUI.SetCloseUIDelegate(OnItemAccessedUIClosed);
        CEngineUtil.SetActive(AccessUI.Owner, false);
    }

    public void SetEventInfo(CSpecialEventOrderInfo? info) => EventInfo = info;
    public CSpecialEventOrderInfo? GetEventInfo() => EventInfo;

    public virtual void ShowAccessUI(OnItemAccessedClicked? access_del, OnItemAccessedClicked? close_del, OnItemAccessedClicked? ungranded)
    {
        // The first delegates given are kept and later ones ignored. The scheduler passes the same
        // three each time, so repeated shows agree.
        HostOnItemAccessedClicked ??= access_del;
        HostOnItemAccessedUIClosed ??= close_del;
        HostOnUngrantedItemAccessedUIClosed ??= ungranded;
        CEngineUtil.SetActive(AccessUI?.Owner, true);
    }

    public virtual void OnItemAccessedClicked(CEntityAccessUIWithCurrencyUIController controller) => HostOnItemAccessedClicked?.Invoke(controller);
    public virtual void OnItemUngratedAccessedClicked(CEntityAccessUIWithCurrencyUIController controller) => HostOnUngrantedItemAccessedUIClosed?.Invoke(controller);
    public virtual void OnItemAccessedUIClosed(CEntityAccessUIWithCurrencyUIController controller) => HostOnItemAccessedUIClosed?.Invoke(controller);

    public virtual void OnEventAccessedByHost() => IsEventAccessedByHost = true;
    public virtual int GetEventType() => 0;
    public virtual void StartEvent() { }
    public virtual void StopEvent() { }
    /// <summary>
    /// These defaults describe an event that is ready at once but does not complete, so its access
    /// time simply runs out. To reach the popup a subclass must report both completion and success;
    /// completion without success leads to EventFailed and no reward.
    /// </summary>
    public virtual bool GetIsEventDeployable() => true;
    public virtual bool GetIsCompleted() => false;
    public virtual bool GetIsSuccessed() => false;
    public virtual bool GetIsFailed() => false;
    public virtual void CloseAccessUI() => CEngineUtil.SetActive(AccessUI?.Owner, false);
    public virtual void ShowFailUI() { }
    public virtual void CloseFailUI() { }
    public virtual void Granted() { }
    /// <summary>
    /// An override that leaves out base.End keeps the host-accessed flag set into the event's next
    /// run.
    /// </summary>
    public virtual void End() => IsEventAccessedByHost = false;

    /// <summary>
    /// Shows the event and raises its start flag, or lowers the flag and hides it; the flag is set while the event
    /// is shown and cleared before it is hidden.
    /// </summary>
    protected void SetEventRunning(ref bool isStarted, bool running)
    {
        if (running)
        {
            Owner.SetActive(true);
            isStarted = true;
        }
        else
        {
            isStarted = false;
            Owner.SetActive(false);
        }
    }

    public void SetGrandReward(int currency_type, int grant_reward) => AccessUI?.SetPrice(currency_type, grant_reward);
    public void SetUngrandReward(int currency_type, int grant_reward) => AccessUI?.SetUngrantedPrice(currency_type, grant_reward);
}
