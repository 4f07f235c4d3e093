using System.Globalization;
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Framework.UI;

/// <summary>
/// The gameplay HUD: main-menu, gameplay, win, fail, restart and loading panels, the start widgets, the round's
/// counters and texts, and the touch hints. Panels are canvas objects switched on and off; labels are canvas texts and
/// bars are filled canvas images.
/// Rewards are paid into the wallet as soon as they are started; the flying animations are drawn elsewhere.
/// </summary>
public class CGameplayUIBase : Component
{
    static readonly SingletonSlot<CGameplayUIBase> s_instance = new();
    public static CGameplayUIBase? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public bool SkipButtonHideEnabled;
    public EFPSUIPolicy FPSUIPolicy;

    /// <summary>The developer's ads test window, when the HUD has one.</summary>
    public CAdTestUIController? AdTestUIController;

    /// <summary>The canvas that <see cref="EnableAppRender"/> switches; its objects keep running while it is off.</summary>
    public UiCanvas? MainCanvas;

    public SceneObject? MainMenuPanel;
    public SceneObject? GameplayPanel;
    public SceneObject? WinPanel;
    public SceneObject? FailPanel;
    public SceneObject? RestartPanel;
    public SceneObject? RunModeAddOnPanel;
    public SceneObject? UpgradesPanel;
    public SceneObject? WeaponInventoryPanel;

    public SceneObject? PlayButton;
    public SceneObject? TabToPlayText;
    public SceneObject? EightJoystick;

    public SceneObject? HorizontalDragIndicator;
    public SceneObject? HorizontalSwipeIndicator;
    public SceneObject? TapAndDragIndicator;

    public UiText? LevelLabel;
    public UiText? WinResultLabel;
    public UiText? FailResultLabel;
    public UiText? MainMenuCoinLabel;
    public UiText? WinCoinMultiplierLabel;
    public UiText? WinCoinLabel;
    public UiText? FailCoinLabel;
    public UiText? ItemCountLabel;
    public UiText? ItemNameLabel;

    public UiImage? ProgressFill;
    public UiImage? FeverSlider;

    /// <summary>Share of the progress bar the fill moves per second when a value is not set at once.</summary>
    public float ProgressFillRatePerSec = 1f;

    [NonSerialized] public int CoinCollected;
    [NonSerialized] public float TargetProgressPercent;
    [NonSerialized] public Vector3 WinParticlesPosition;
    [NonSerialized] public bool UpgradableVisiblity = true;

    // Values last written to the labels, so that per-frame updates format a text only when its value changes.
    int _shownMainMenuCoins = int.MinValue;
    int _shownCollected = int.MinValue;
    int _shownItemCount = int.MinValue;

    protected override void OnCreated() => s_instance.Claim(this);

    protected override void OnDestroyed() => s_instance.Release(this);

    protected override void OnFrame()
    {
        if (ProgressFill == null) return;
        float target = TargetProgressPercent * 0.01f;
        float step = ProgressFillRatePerSec * EngineTime.Delta;
        float fill = ProgressFill.FillAmount;
        if (fill < target) ProgressFill.FillAmount = MathF.Min(target, fill + step);
        else if (fill > target) ProgressFill.FillAmount = MathF.Max(target, fill - step);
    }

    // ---- menus and panels ----

    public void Init()
    {
        ClearResultTexts();
        SetFill(FeverSlider, 0f);
        CEngineUtil.SetActive(WinPanel, false);
        CEngineUtil.SetActive(FailPanel, false);
    }

    public void Reset()
    {
    }

    public void SetLevel(string level) => SetText(LevelLabel, level);

    public virtual void EnterMainMenu()
    {
        DestroyWinParticles();
        ClearResultTexts();
        CEngineUtil.SetActive(MainMenuPanel, true);
        CEngineUtil.SetActive(GameplayPanel, false);
        CEngineUtil.SetActive(WinPanel, false);
        CEngineUtil.SetActive(FailPanel, false);
        CEngineUtil.SetActive(RestartPanel, false);
    }

    public virtual void EnterMainMenuInstantGameplayMode()
    {
        EnterMainMenu();
        CEngineUtil.SetActive(GameplayPanel, true);
    }

    public virtual void EnterRestartMenu()
    {
        DestroyWinParticles();
        ClearResultTexts();
        CEngineUtil.SetActive(MainMenuPanel, false);
        CEngineUtil.SetActive(GameplayPanel, false);
        CEngineUtil.SetActive(WinPanel, false);
        CEngineUtil.SetActive(FailPanel, false);
        CEngineUtil.SetActive(RestartPanel, true);
    }

    public virtual void ShowGamePlayUIs()
    {
        RefreshCollectedTexts(CoinCollected);
        CEngineUtil.SetActive(MainMenuPanel, false);
        CEngineUtil.SetActive(GameplayPanel, true);
        DestroyWinParticles();
        CEngineUtil.SetActive(RestartPanel, false);
    }

    public virtual void ShowGamePlayRunModeAddOnUIs(bool val) => CEngineUtil.SetActive(RunModeAddOnPanel, val);

    public virtual void ShowWinUIs()
    {
        CEngineUtil.SetActive(WinPanel, true);
        CEngineUtil.SetActive(FailPanel, false);
    }

    public virtual void ShowFailUIs()
    {
        CEngineUtil.SetActive(WinPanel, false);
        CEngineUtil.SetActive(FailPanel, true);
    }

    public virtual void SetWinParticlesPosition(Vector3 pos) => WinParticlesPosition = pos;

    public void DestroyWinParticles()
    {
    }

    public virtual void ShowLoadingMenu()
    {
    }

    public virtual void HideLoadingMenu()
    {
    }

    public virtual void SetLoadingProgressPercent(float percent)
    {
    }

    /// <summary>
    /// Shows exactly one start widget. With an immediate start neither tap-to-play widget shows; the horizontal drag has
    /// no widget and changes nothing.
    /// </summary>
    public void SetStartWidgetState(EStartWidgetType widget_type, EStartMode start_mode)
    {
        if (widget_type == EStartWidgetType.LeftRighHorizontalDrag) return;
        bool immediate = start_mode == EStartMode.ImmediateStart;
        CEngineUtil.SetActive(PlayButton, !immediate && widget_type == EStartWidgetType.PlayButton);
        CEngineUtil.SetActive(TabToPlayText, !immediate && widget_type == EStartWidgetType.TabToPlayText);
        CEngineUtil.SetActive(EightJoystick, widget_type == EStartWidgetType.EightJoystick);
    }

    public void ShowWeaponInventory() => CEngineUtil.SetActive(WeaponInventoryPanel, true);

    public void CloseWeaponInventory() => CEngineUtil.SetActive(WeaponInventoryPanel, false);

    public void EnableAppRender(bool val)
    {
        if (MainCanvas == null) Log.Error("EnableAppRender: the HUD has no main canvas");
        else MainCanvas.Enabled = val;
        var main = SceneObject.FindWithTag(SceneCamera.MainCameraTag)?.GetComponent<SceneCamera>();
        if (main != null) main.Enabled = true;
    }

    public void SetUpgradableVisiblity(bool val)
    {
        UpgradableVisiblity = val;
        CEngineUtil.SetActive(UpgradesPanel, val);
    }

    // ---- counters and texts ----

    public void SetMainMenuTotalCoins(int val)
    {
        if (val == _shownMainMenuCoins || MainMenuCoinLabel == null) return;
        _shownMainMenuCoins = val;
        MainMenuCoinLabel.Text = CEngineUtil.FormatNumberAsKM(val);
    }

    public void UpdateTotalCoins() => SetMainMenuTotalCoins(CUserPersistentData.Instance?.GetTotalCoins() ?? 0);

    public virtual void UpdateTotalGems()
    {
    }

    /// <summary>Opens the developer's ads test window for an ad type; nothing when the HUD has none.</summary>
    public void ShowAdsTestWindow(EAdType ad_type)
    {
        if (AdTestUIController == null) return;
        AdTestUIController.Owner.SetActive(true);
        AdTestUIController.AdType = ad_type;
    }

    public void SetCoinCollected(int val)
    {
        CoinCollected = val;
        RefreshCollectedTexts(val);
    }

    void RefreshCollectedTexts(int val)
    {
        if (val == _shownCollected) return;
        _shownCollected = val;
        var formatted = CEngineUtil.FormatNumberAsKM(val);
        SetText(WinCoinMultiplierLabel, "Win 3X\n" + ((long)val * 3).ToString(CultureInfo.InvariantCulture));
        SetText(WinCoinLabel, formatted);
        SetText(FailCoinLabel, formatted);
    }

    public void SetGameResultText(string val)
    {
        SetText(WinResultLabel, val);
        SetText(FailResultLabel, val);
    }

    void ClearResultTexts() => SetGameResultText("");

    public void SetFeverModePercent(float val) => SetFill(FeverSlider, val / 100f);

    public void SetProgressPercent(float val, bool is_immediate)
    {
        TargetProgressPercent = val;
        if (is_immediate) SetFill(ProgressFill, val / 100f);
    }

    public void SetItemCount(int val)
    {
        if (val == _shownItemCount || ItemCountLabel == null) return;
        _shownItemCount = val;
        ItemCountLabel.Text = val.ToString(CultureInfo.InvariantCulture);
    }

    public void SetItemName(string val) => SetText(ItemNameLabel, val);

    static void SetText(UiText? label, string text)
    {
        if (label != null) label.Text = text;
    }

    static void SetFill(UiImage? bar, float fill)
    {
        if (bar != null) bar.FillAmount = fill;
    }

    // ---- rewards ----

    public void StartPointCollectAnim(Vector3 position, int reward, Vector3 screen_offset, bool play_reward_sound, float move_decrease_factor) =>
        PayReward(reward);

    public void StartPointCollectAnimVeryImportant(Vector3 position, int reward, Vector3 screen_offset) => PayReward(reward);

    public void StartPointCollectAnimVeryImportant(Vector3 position, int reward, Vector3 screen_offset, float mid_delay) => PayReward(reward);

    public void AnimateCollectRewardMultipleCircleMotion(int reward, int show_up_reward_icon_count, Vector3 center_pos_on_screen_space,
        int currency_type, float sprite_scale)
    {
        var wallet = CCurrencyManagerBase.Instance;
        if (wallet == null) Log.Error("AnimateCollectRewardMultipleCircleMotion: no currency manager in the scene");
        else wallet.Add(currency_type, reward);
        UpdateTotalCoins();
    }

    /// <summary>The spend animation: the round controller's stored callback runs when the dropping money arrives.</summary>
    public void DropMoneyFromRewardDestination(Vector3 target_pos_in_world, float duration, float radius_around_reward_destination)
    {
        if (RunLater(ArriveSpendAnimation, duration) == null) ArriveSpendAnimation();
    }

    static void ArriveSpendAnimation() => CGameManagerBase.Instance?.CallDelegateForAnimatedSpendMoney();

    void PayReward(int reward)
    {
        var user = CUserPersistentData.Instance;
        if (user == null) Log.Error("reward of " + reward.ToString(CultureInfo.InvariantCulture) + " not paid: no user data in the scene");
        else user.AddCoins(reward);
        UpdateTotalCoins();
    }

    // ---- touch hints ----

    public void ShowHorizontalDragIndicator() => ShowIndicator(HorizontalDragIndicator, "HorizontalDragIndicator is not assigned!");
    public void HideHorizontalDragIndicator() => CEngineUtil.SetActive(HorizontalDragIndicator, false);
    public void ShowHorizontalSwipeIndicator() => ShowIndicator(HorizontalSwipeIndicator, "HorizontalSwipeIndicator is not assigned!");
    public void HideHorizontalSwipeIndicator() => CEngineUtil.SetActive(HorizontalSwipeIndicator, false);
    public void ShowTapAndDragIndicator() => ShowIndicator(TapAndDragIndicator, "TapAndDragIndicator is not assigned!");
    public void HideTapAndDragIndicator() => CEngineUtil.SetActive(TapAndDragIndicator, false);

    static void ShowIndicator(SceneObject? indicator, string missing)
    {
        if (indicator == null) Log.Error(missing);
        else indicator.SetActive(true);
    }
}
