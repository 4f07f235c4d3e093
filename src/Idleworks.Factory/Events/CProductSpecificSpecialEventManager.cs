using Idleworks.Factory.Tutorial;
using Idleworks.Framework.Foundation;

namespace Idleworks.Factory.Events;

/// <summary>The game's scheduler: its ordered list is written with the game's event names, and onboarding gates it.</summary>
public class CProductSpecificSpecialEventManager : CSpecialEventManager
{
    public List<CProductSpecificSpecialEventOrderInfo> EventOrders = new();
    // Onboarding tells its completion (also one re-established from an earlier session) by publication.
    [NonSerialized] public bool IsOnboardingComplete;

    protected override void OnCreated()
    {
        base.OnCreated();
        foreach (var order in EventOrders)
        {
            order.SetRawEventType((int)order.GetEventType());
            order.SetRawRewardedItemType((int)order.GetPlacementItemType());
            RawOrderedEvents.Add(order);
        }
        CSOA.Subscribe(CGameSubjects.TutorialOnboardingStatus, this, true);
    }

    public override void UpdateObserver(CObserverArgs obj)
    {
        base.UpdateObserver(obj);
        if (obj.Key == CGameSubjects.TutorialOnboardingStatus && obj is CTutorialOnboardingStatus status) IsOnboardingComplete = status.IsComplete;
    }

    public override bool GetIsFTUECompleted() => IsOnboardingComplete;
}
