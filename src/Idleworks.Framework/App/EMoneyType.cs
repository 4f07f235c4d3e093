namespace Idleworks.Framework.App;

/// <summary>Which money sprite and colour the HUD and the reward widgets use.</summary>
public enum EMoneyType
{
    Coin = 0,
    Dollar = 1,
}
