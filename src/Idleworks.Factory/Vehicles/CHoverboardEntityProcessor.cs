using System.Globalization;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Vehicles;

/// <summary>
/// The hoverboard of the special event: a timed ride whose remaining time shows on the HUD, offered for its ride
/// length, with free tickets scattered around it when the event first brings it.
/// </summary>
public class CHoverboardEntityProcessor : CProductSpecificResourceTruck
{
    public Transform?[] InitialTicketTransform = Array.Empty<Transform?>();

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (CEngineUtil.IsEditMode()) return;
        EntityAccessUIWithCurrencyUIController?.SetDescription(OfferText(UsageDurationSec));
    }

    /// <summary>The ride offer: the ride's length in whole seconds, halves to even.</summary>
    public static string OfferText(float usage_duration_sec) =>
        "Use for " + MathF.Round(usage_duration_sec).ToString(CultureInfo.InvariantCulture) + " Seconds";

    public override void OnRemaingTime(float time)
    {
        base.OnRemaingTime(time);
        var timer = CProductSpecificGamePlayUI.ProductSpecificGamePlayUIInstance?.HoverboardUIController;
        if (time > 0f)
        {
            if (timer != null)
            {
                timer.Owner.SetActive(true);
                timer.SetTimerText(time);
            }
            return;
        }
        timer?.Owner.SetActive(false);
        if (time == 0f) CDataRegistryManager.Instance?.NotifyDataIncrement((int)EProductSpecificDataId.HoverUsageTimeout, 1);
    }

    public void SpawnFreeTickets()
    {
        var template = CStackableObjectRegistry.Instance?.GetStackable((int)EStackableObjectType.Ticket);
        foreach (var point in InitialTicketTransform)
        {
            if (point == null) continue;
            var ticket = CEngineUtil.CloneFromPool(template, true);
            if (ticket != null) ticket.Transform.Position = point.Position;
        }
    }
}
