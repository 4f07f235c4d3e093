namespace Idleworks.Framework.App;

/// <summary>How a collected reward is shown on its way into the wallet.</summary>
public enum EMoneyCollectPolicy
{
    FlyTowardsToMoneyIcon = 0,
    ShowupValueAndAnimateMoneyIcon = 1,
    None = 2,
}
