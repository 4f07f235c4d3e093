namespace Idleworks.Framework.App;

/// <summary>
/// Start and HUD policies for the whole application, set in the level data on the configuration holder. Nothing is
/// applied while <see cref="MasterAppConfigurationEnabled"/> is false.
/// </summary>
public class CMasterAppConfigurationDataAsset
{
    public bool MasterAppConfigurationEnabled;
    public EStartMode StartMode;
    public EStartWidgetType StartWidgetType;
    public bool ShowProgressBar;
    public bool ShowGamePlaySkipButton;
    public bool ShowGamePlayRestartButton;
    public bool ShowGamePlayLevelText;
    public ESkipButtonDisplayPolicy SkipButtonDisplayPolicy;
    public int SuccessiveFailCountToShowSkipButton;
    public EUpgradablePolicy UpgradablePolicy;
    public EMoneyCollectPolicy MoneyCollectPolicy;
    public EMoneyType MoneyType;
    public EFPSUIPolicy FPSUIPolicy;
    public ESettingsMenuDisplayPolicy SettingsMenuDisplayPolicy;
}
