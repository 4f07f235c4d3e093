using Idleworks.Framework.App;
using Idleworks.Framework.UI;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>A flying reward that takes the coin or the money look the master configuration chooses, or its currency's icon.</summary>
public class CProductSpecificRewardData : CRewardData
{
    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        AdjustAssetValue();
    }

    public void AdjustAssetValue()
    {
        var config = CMasterAppConfigurationManager.GetEnabledConfiguration();
        var hud = CGameplayUIBase.Instance;
        if (config != null && hud != null)
        {
            bool money = config.MoneyType == EMoneyType.Dollar;
            if (mImage != null) mImage.Sprite = money ? hud.MoneySprite : hud.CoinSprite;
            if (mText != null) mText.Color = money ? hud.MoneyColor : hud.CoinColor;
        }
        if (Currency > 0 && mImage != null) mImage.Sprite = CurrencySprite;
    }
}
