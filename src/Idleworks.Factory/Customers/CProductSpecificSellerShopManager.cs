using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Customers;

/// <summary>
/// The factory's seller manager: the very first request of an installation asks for one item, later ones for a random
/// count whose upper bound grows with the total play time.
/// </summary>
public class CProductSpecificSellerShopManager : CSellerShopManager
{
    public const string FirstDeliveryParam = "firstdelivery";

    public CKeys OnboardingFirstRequest = new();

    public override int GetItemBuyCount()
    {
        OnboardingFirstRequest.Load(FirstDeliveryParam, out bool first, true);
        if (first)
        {
            OnboardingFirstRequest.Save(FirstDeliveryParam, false);
            return 1;
        }
        return CEngineUtil.GetRandomRange(1, RequestUpperBound(CPlayTimeStatistics.Instance?.TotalPlayTimeSec ?? 0f));
    }

    /// <summary>The largest request after <paramref name="total_play_time_sec"/> seconds of total play.</summary>
    public static int RequestUpperBound(float total_play_time_sec) => total_play_time_sec switch
    {
        >= 0f and < 300f => 5,
        >= 300f and < 600f => 6,
        >= 600f and < 900f => 7,
        >= 900f and < 1200f => 8,
        >= 1200f and < 1800f => 9,
        _ => 10,
    };
}
