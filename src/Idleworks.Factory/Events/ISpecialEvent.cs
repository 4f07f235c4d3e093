/*
 * Lets a caller drive an event without knowing its class: StartEvent sets it going, the GetIs
 * queries are there to be polled for the outcome, and End closes it. Event types and currencies
 * cross as plain ints, so no enum is needed here.
 */
using Idleworks.Framework.UI;

namespace Idleworks.Factory.Events;

/// <summary>What the special-event scheduler asks of an event.</summary>
public interface ISpecialEvent
{
    void SetEventInfo(CSpecialEventOrderInfo? info);
    CSpecialEventOrderInfo? GetEventInfo();
    int GetEventType();
    void StartEvent();
    bool GetIsCompleted();
    bool GetIsSuccessed();
    bool GetIsFailed();
    bool GetIsEventDeployable();
    void ShowAccessUI(OnItemAccessedClicked? access_del, OnItemAccessedClicked? close_del, OnItemAccessedClicked? ungranded);
    void CloseAccessUI();
    void OnEventAccessedByHost();
    void ShowFailUI();
    void CloseFailUI();
    void Granted();
    void End();
    void SetGrandReward(int currency_type, int grant_reward);
    void SetUngrandReward(int currency_type, int grant_reward);
}
