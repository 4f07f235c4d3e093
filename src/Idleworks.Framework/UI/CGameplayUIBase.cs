using System.Collections;
using System.Globalization;
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;

namespace Idleworks.Framework.UI;

/// <summary>
/// The one heads-up display of a level scene: the main-menu, gameplay, win, fail and restart panels, the start widgets, the
/// round's counters, the progress and fever bars, the touch hints, the achievement popup, rising dynamic texts, the MAX
/// label and the win particles. Other subsystems call it directly through <see cref="Instance"/>. Panels are canvas objects
/// switched on and off; labels are canvas texts; bars are filled canvas images. An operation that touches a widget the
/// level data did not assign skips it. The reward flights into the counters are in the other half of this class.
/// </summary>
public partial class CGameplayUIBase : Component
{
    static readonly SingletonSlot<CGameplayUIBase> s_instance = new();

    /// <summary>The HUD of the level scene (the last one created).</summary>
    public static CGameplayUIBase? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public UiCanvas? MainCanvas;
    public UiText? GameResultTextSuccess;
    public UiText? GameResultTextFail;
    public SceneObject? FeverModePanel;
    public SceneObject? MainMenuPanel;
    public SceneObject? GamePlayPanel;
    public SceneObject? RestartPanel;
    public CObjectVisibilityController? GamePlayPanelRunModeAddOnsVisibility;
    public UiSlider? FeverModeSlider;
    public UiImage? ImageProgressFill;
    public SceneObject? ProgressBar;
    public UiText? LevelText;
    public UiText? CollectedCoinsText;
    public SceneObject? AchivementObject;
    public SceneObject? PanalGameEndWithSuccess;
    public SceneObject? PanalGameEndWithFail;
    public SceneObject? ParticlesWin;
    public Vector3 ParticlesWinPos;
    public UiText? TextWinCointMultiplied;
    public UiText? TextWinCoinBaseValue;
    public UiText? TextLooseCoinBaseValue;
    public SceneObject? WeaponInventroy;
    public UiText? ItemName;
    public UiText? ItemCount;
    public UiText? MainMenuTotalCoins;
    [NonSerialized] public CUIAnimations? MainMenuTotalCoinsCounter;
    public bool ForceFeverModeOff;
    public bool ForceProgressBarOff;
    float TargetProgressValuePercent;
    /// <summary>Percent per second at which the progress fill rises toward its target; a lower target is taken at once.</summary>
    public float ProgressBarFillPercentRate = 50f;
    public bool ForceGamePlaySkipButtonOff;
    public bool ForceGamePlayRestartButtonOff;
    public bool ShowGamePlayLevelTextOff;
    /// <summary>The race progress bar of a runner level; none in the factory.</summary>
    public CProgressBar? ProgressBarControllerObject;
    public float FailEmojiCamDistaceMeter = 2f;
    public Vector3 FailEmojiScale = new(0.75f, 0.75f, 0.75f);
    public float WinParticleDistFromCam = 1.5f;
    public bool WinParticlesRelToCam = true;
    public bool ShowGoodLuckAnim = true;
    public SceneObject? HorizontalDragIndicator;
    public SceneObject? HorizontalSwipeIndicator;
    public SceneObject? TapAndDragIndicator;
    public float FailEmojiUDistMeter;
    public SceneObject? SkipButton;
    public SceneObject? SkipGamePlay;
    public SceneObject? GamePlayRestartButton;
    /// <summary>The gameplay counter shows the round's coins (true) or the wallet's total (false).</summary>
    public bool ShowSessionCoinCountInGamePlay = true;
    public float DynamicTextUpSpeedPixelPerSec = 300f;
    public SceneObject? DynamicTextObject;
    public Transform? DynamicTextSceneObjectSpawnLocation;
    [NonSerialized] protected SceneCamera? Cam;
    [NonSerialized] protected SceneObject? ParticlesWinInstance;
    int CoinCollected;
    [NonSerialized] protected AudioSource? mAudioSource;
    [NonSerialized] public CAchivementObjectCache AchivementObjectCache = new();
    /// <summary>Hides the end panel's skip button after every frame.</summary>
    [NonSerialized] public bool SkipButtonHideEnabled;
    public CQuestionPanelController? QuestionPanelController;
    /// <summary>The developer's ads test window, when the HUD has one.</summary>
    public CAdTestUIController? AdTestUIController;
    public EUpgradablePolicy UpgradablePolicy = EUpgradablePolicy.ShowAll;
    /// <summary>Also written by the debug menu's frame-rate toggle.</summary>
    public EFPSUIPolicy FPSUIPolicy = EFPSUIPolicy.Show;
    public SceneObject? UpgradableUIContainer;
    public SceneObject? ShopUI;
    bool MasterUpgradableVisiblity = true;
    bool MasterShopUIVisiblity = true;
    public SceneObject? TabToPlayButton;
    public SceneObject? TabToPlayText;
    public SceneObject? EightJoyistick;
    public EMoneyType MoneyType = EMoneyType.Coin;
    public string? CoinSprite;
    public string? MoneySprite;
    /// <summary>The text colour of flying rewards shown as coins and as money.</summary>
    public Color CoinColor = Color.White;
    public Color MoneyColor = Color.White;
    /// <summary>The icon of each currency id; element 0 becomes the money icon when the HUD is created.</summary>
    public string?[] CurrencySprites = Array.Empty<string?>();
    public UiImage? GamePlayPanelCoinImage;
    public UiImage? WinPanelCoinImage;
    public UiImage? MainPanelCoinImage;
    public UiImage? TextRewardImage;
    public UiImage? TextRewardScatteredImage;
    public CMaxTextUI? MaxTextUI;
    public SceneObject? FPSCounter;
    public SceneObject? MainMenuSettings;
    public SceneObject? GameplaySettings;
    public UiText? ExceptionText;

    // Values last written to the per-frame labels, so that a label is formatted only when its value changes.
    int _shownCollected = int.MinValue;
    int _shownMainMenuCoins = int.MinValue;
    int _shownItemCount = int.MinValue;
    bool _roundCoinsShown;
    bool _missingConfigurationReported;

    // ---- life cycle ----

    protected override void OnCreated()
    {
        s_instance.Claim(this);
        var scenes = CSceneManagerBase.Instance;
        if (Exists(scenes) && scenes!.GetIsSceneLoadingEnabled()) EnableAppRender(false);

        var config = CMasterAppConfigurationManager.GetEnabledConfiguration();
        if (config != null)
        {
            ForceProgressBarOff = !config.ShowProgressBar;
            ForceGamePlaySkipButtonOff = !config.ShowGamePlaySkipButton;
            ForceGamePlayRestartButtonOff = !config.ShowGamePlayRestartButton;
            ShowGamePlayLevelTextOff = !config.ShowGamePlayLevelText;
            UpgradablePolicy = config.UpgradablePolicy;
            FPSUIPolicy = config.FPSUIPolicy;
            MoneyType = config.MoneyType;
        }

        Cam = GetComponent<SceneCamera>() ?? GetComponentInChildren<SceneCamera>(true);
        mAudioSource = Cam?.GetComponent<AudioSource>();
        HideTapAndDragIndicator();
        AchivementObjectCache.mText = AchivementObject?.GetComponentInChildren<UiText>(true);
        AchivementObjectCache.mAnimation = AchivementObject?.GetComponent<ClipAnimation>();
        ApplyMoneyVisual();
        RememberRewardDestination();
        ProcessSettingDisplay();
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    protected override void OnFirstFrame()
    {
        MainMenuTotalCoinsCounter = MainMenuTotalCoins?.GetComponent<CUIAnimations>();
        StartRoutine(ProgressSetterCo());
    }

    protected override void OnFrame()
    {
        var holder = CMasterAppConfigurationManager.Instance;
        if (Exists(holder) && holder!.MasterAppConfiguration != null) UpgradablePolicy = holder.MasterAppConfiguration.UpgradablePolicy;
        else if (!_missingConfigurationReported)
        {
            // Read every frame; without a holder the HUD keeps its own policy and says so once.
            _missingConfigurationReported = true;
            Log.Warning("HUD: no master app configuration; the upgrade panel follows the HUD's own policy " + UpgradablePolicy);
        }

        if (ForceFeverModeOff) CEngineUtil.SetActive(FeverModePanel, false);
        if (ForceProgressBarOff) CEngineUtil.SetActive(ProgressBar, false);
        FPSUIDisplayPolicyHandler();
        if (!ShowSessionCoinCountInGamePlay) SetCoinCollected();
        UpdateUpgradablesByPolicy();
    }

    void UpdateUpgradablesByPolicy()
    {
        var round = CGameManagerBase.Instance;
        bool ended = Exists(round) && round!.GetIsGameEnded();
        if (ended)
        {
            ShowUpgradables(false);
            return;
        }
        switch (UpgradablePolicy)
        {
            case EUpgradablePolicy.Hide: ShowUpgradables(false); break;
            case EUpgradablePolicy.ShowAll: ShowUpgradables(true); break;
            case EUpgradablePolicy.ShowOnlyMainMenu: ShowUpgradables(!(Exists(round) && round!.GetIsGameRunning())); break;
        }
    }

    // Runs after every frame update, so a widget switched on during the frame is off again before it is drawn.
    protected override void OnLateFrame()
    {
        if (SkipButtonHideEnabled) CEngineUtil.SetActive(SkipButton, false);
        if (ForceGamePlaySkipButtonOff) CEngineUtil.SetActive(SkipGamePlay, false);
        if (ForceGamePlayRestartButtonOff) CEngineUtil.SetActive(GamePlayRestartButton, false);
        if (ShowGamePlayLevelTextOff) CEngineUtil.SetActive(LevelText, false);
    }

    IEnumerator ProgressSetterCo()
    {
        while (true)
        {
            if (ImageProgressFill != null)
            {
                float p = ImageProgressFill.FillAmount * 100f;
                if (p != TargetProgressValuePercent)
                    ImageProgressFill.FillAmount = MathF.Min(TargetProgressValuePercent, p + ProgressBarFillPercentRate * EngineTime.Delta) * 0.01f;
            }
            yield return null;
        }
    }

    void ApplyMoneyVisual()
    {
        string? icon = MoneyType switch
        {
            EMoneyType.Dollar => MoneySprite,
            EMoneyType.Coin => CoinSprite,
            _ => null,
        };
        if (MoneyType != EMoneyType.Dollar && MoneyType != EMoneyType.Coin) return;
        foreach (var image in new[] { GamePlayPanelCoinImage, MainPanelCoinImage, TextRewardImage, TextRewardScatteredImage, WinPanelCoinImage })
            if (image != null) image.Sprite = icon;
        if (CurrencySprites.Length > 0) CurrencySprites[0] = icon;
    }

    public virtual void ProcessSettingDisplay()
    {
        var config = CMasterAppConfigurationManager.GetEnabledConfiguration();
        if (config == null) return;
        switch (config.SettingsMenuDisplayPolicy)
        {
            case ESettingsMenuDisplayPolicy.OnlyMainMenu:
                CEngineUtil.SetActive(MainMenuSettings, true);
                CEngineUtil.SetActive(GameplaySettings, false);
                break;
            case ESettingsMenuDisplayPolicy.OnlyGamePlayMenu:
                CEngineUtil.SetActive(MainMenuSettings, false);
                CEngineUtil.SetActive(GameplaySettings, true);
                break;
            case ESettingsMenuDisplayPolicy.BothMainMenuGamePlayMenu:
                CEngineUtil.SetActive(MainMenuSettings, true);
                CEngineUtil.SetActive(GameplaySettings, true);
                break;
        }
    }

    public virtual void FPSUIDisplayPolicyHandler() => CEngineUtil.SetActive(FPSCounter, FPSUIPolicy != EFPSUIPolicy.Hide);

    // ---- upgrade and shop visibility ----

    /// <summary>The master switch of the upgrade panel; while it is off the panel stays hidden whatever the policy shows.</summary>
    public virtual void SetUpgradableVisiblity(bool val)
    {
        MasterUpgradableVisiblity = val;
        ShowUpgradables(val);
    }

    public virtual void SetShopUIVisibility(bool val)
    {
        MasterShopUIVisiblity = val;
        ShowShopUI(val);
    }

    protected virtual void ShowUpgradables(bool en) => CEngineUtil.SetActive(UpgradableUIContainer, en && MasterUpgradableVisiblity);

    protected virtual void ShowShopUI(bool en) => CEngineUtil.SetActive(ShopUI, en && MasterShopUIVisiblity);

    // ---- menus and panels ----

    public void Init()
    {
        SetGameResultText("");
        if (FeverModeSlider != null) FeverModeSlider.Value = 0f;
        CEngineUtil.SetActive(PanalGameEndWithSuccess, false);
        CEngineUtil.SetActive(PanalGameEndWithFail, false);
    }

    public void Reset()
    {
    }

    public void SetLevel(string level)
    {
        if (LevelText != null) LevelText.Text = level;
    }

    public virtual void EnterMainMenu() => SwitchMenu(mainMenu: true, gamePlay: false, restart: false);

    public virtual void EnterMainMenuInstantGameplayMode() => SwitchMenu(mainMenu: true, gamePlay: true, restart: false);

    public virtual void EnterRestartMenu() => SwitchMenu(mainMenu: false, gamePlay: false, restart: true);

    public virtual void EnterLevelSwitchMenu() => SwitchMenu(mainMenu: false, gamePlay: false, restart: true);

    void SwitchMenu(bool mainMenu, bool gamePlay, bool restart)
    {
        DestroyWinParticles();
        SetGameResultText("");
        CEngineUtil.SetActive(MainMenuPanel, mainMenu);
        CEngineUtil.SetActive(GamePlayPanel, gamePlay);
        CEngineUtil.SetActive(RestartPanel, restart);
        CEngineUtil.SetActive(PanalGameEndWithSuccess, false);
        CEngineUtil.SetActive(PanalGameEndWithFail, false);
    }

    public virtual void ShowGamePlayUIs()
    {
        SetCoinCollected();
        if (ShowGoodLuckAnim) PlayAchivementAnim("Good Luck");
        CEngineUtil.SetActive(MainMenuPanel, false);
        CEngineUtil.SetActive(GamePlayPanel, true);
        if (ParticlesWinInstance != null)
        {
            SceneObject.Destroy(ParticlesWinInstance);
            ParticlesWinInstance = null;
        }
        CEngineUtil.SetActive(RestartPanel, false);
    }

    public virtual void ShowGamePlayRunModeAddOnUIs(bool val) => GamePlayPanelRunModeAddOnsVisibility?.SetIsVisibleAtGamePlay(val);

    public virtual void ShowFailUIs()
    {
        CEngineUtil.SetActive(PanalGameEndWithSuccess, false);
        CEngineUtil.SetActive(PanalGameEndWithFail, true);
        StartFailEmoji();
    }

    // The fail emoji in front of the main camera, when the scene has an effect manager and a camera.
    void StartFailEmoji()
    {
        var effects = CEffectManagerBase.EffectManagerBaseInstance;
        var cam = SceneCamera.Main;
        if (!Exists(effects) || cam == null) return;
        var t = cam.Transform;
        var emoji = effects!.StartFailEmojiEffect(t.Position + t.Up * FailEmojiUDistMeter + t.Forward * FailEmojiCamDistaceMeter);
        if (emoji != null) emoji.Transform.LocalScale = FailEmojiScale;
    }

    public virtual void ShowWinUIs()
    {
        InitWinParticles(WinParticlesRelToCam);
        CEngineUtil.SetActive(PanalGameEndWithSuccess, true);
        CEngineUtil.SetActive(PanalGameEndWithFail, false);
    }

    public IProgressBarController? GetProgressBarController() => ProgressBarControllerObject;

    /// <summary>Called by the user data's developer gem key after it added a gem.</summary>
    public virtual void UpdateTotalGems()
    {
    }

    /// <summary>Takes a pooled clone of the win particles, unless one is already held.</summary>
    public virtual void InitWinParticles(bool rel_to_cam)
    {
        if (ParticlesWinInstance != null || ParticlesWin == null) return;
        ParticlesWinInstance = CEngineUtil.CloneFromPool(ParticlesWin, true);
        if (ParticlesWinInstance == null) return;
        var main = SceneCamera.Main;
        if (rel_to_cam && main != null) StartRoutine(PositionWinParticles(ParticlesWinInstance, main, WinParticleDistFromCam, 3f));
        else ParticlesWinInstance.Transform.Position = ParticlesWinPos;
    }

    IEnumerator PositionWinParticles(SceneObject win_particle, SceneCamera cam, float dist_from_cam, float duration_sec)
    {
        var watch = new CTickTock();
        while (watch.Tock() <= duration_sec)
        {
            win_particle.Transform.Position = cam.Transform.Position + cam.Transform.Forward * dist_from_cam;
            yield return null;
        }
    }

    public virtual void SetWinParticlesPosition(Vector3 pos) => ParticlesWinPos = pos;

    /// <summary>
    /// Hands the win particles back to the pool and forgets them, so the next win shows new ones. (Keeping the reference
    /// would leave every later win of the scene without particles.)
    /// </summary>
    public void DestroyWinParticles()
    {
        if (ParticlesWinInstance == null) return;
        var pool = CObjectPoolingSystem.Instance;
        if (Exists(pool)) CEngineUtil.Destroy(ParticlesWinInstance, pool);
        else SceneObject.Destroy(ParticlesWinInstance);
        ParticlesWinInstance = null;
    }

    protected SceneObject? GetParticlesWinInstance() => ParticlesWinInstance;

    /// <summary>The popup word for a run of successive hits; a negative count shows nothing.</summary>
    public virtual void ShowAchivement(int successive_hit_count)
    {
        if (successive_hit_count < 0) return;
        string word = successive_hit_count switch
        {
            0 => "",
            1 => "Nice",
            2 => "Great",
            3 => "Perfect",
            4 => "Awesome",
            5 => "Incredible",
            6 => "Wonderful",
            _ => "Wonderful+" + (successive_hit_count - 6).ToString(CultureInfo.InvariantCulture),
        };
        PlayAchivementAnim(word);
    }

    public void PlayAchivementAnim(string text)
    {
        var label = AchivementObjectCache.mText;
        if (label != null)
        {
            label.Text = text;
            label.Color = Color.White;
        }
        var anim = AchivementObjectCache.mAnimation;
        if (anim == null) return;
        anim.Stop();
        anim.Replay();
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

    public void ShowDeveloperConsole(bool val)
    {
    }

    protected virtual void ShowGameplyGamePlayingWidgets()
    {
    }

    void UIStateMachine()
    {
    }

    // The win panel without particles.
    void ShowWinUIsRunner()
    {
        CEngineUtil.SetActive(PanalGameEndWithSuccess, true);
        CEngineUtil.SetActive(PanalGameEndWithFail, false);
    }

    // ---- start widgets ----

    /// <summary>Shows the start widget of the start mode: an immediate start shows no tap-to-play widget, and the horizontal drag has none.</summary>
    public void SetStartWidgetState(EStartWidgetType widget_type, EStartMode start_mode)
    {
        if (start_mode == EStartMode.ImmediateStart)
        {
            CEngineUtil.SetActive(TabToPlayButton, false);
            CEngineUtil.SetActive(TabToPlayText, false);
            if (widget_type == EStartWidgetType.EightJoystick) CEngineUtil.SetActive(EightJoyistick, true);
            return;
        }
        if (widget_type is not (EStartWidgetType.EightJoystick or EStartWidgetType.TabToPlayText or EStartWidgetType.PlayButton)) return;
        CEngineUtil.SetActive(TabToPlayButton, widget_type == EStartWidgetType.PlayButton);
        CEngineUtil.SetActive(TabToPlayText, widget_type == EStartWidgetType.TabToPlayText);
        CEngineUtil.SetActive(EightJoyistick, widget_type == EStartWidgetType.EightJoystick);
    }

    public void ShowWeaponInventory() => CEngineUtil.SetActive(WeaponInventroy, true);

    public void CloseWeaponInventory() => CEngineUtil.SetActive(WeaponInventroy, false);

    /// <summary>Switches the HUD canvas (its objects keep running while it is off) and makes sure the main camera renders.</summary>
    public void EnableAppRender(bool val)
    {
        if (MainCanvas == null) Log.Error("MainCanvas ataması yapılmamış!!!");
        else MainCanvas.Enabled = val;
        var main = SceneObject.FindWithTag(SceneCamera.MainCameraTag)?.GetComponent<SceneCamera>();
        if (main != null) main.Enabled = true;
    }

    /// <summary>Opens the developer's ads test window for an ad type; nothing when the HUD has none.</summary>
    internal void ShowAdsTestWindow(EAdType ad_type)
    {
        if (AdTestUIController == null) return;
        AdTestUIController.Owner.SetActive(true);
        AdTestUIController.AdType = ad_type;
    }

    public void AskQuestion(string title, string question, bool show_ok, bool show_cancel, bool show_close, int key,
        QuestionPanelResultDelegate? result_delegate)
    {
        if (QuestionPanelController == null)
        {
            Log.Info("no question panel");
            return;
        }
        QuestionPanelController.Owner.SetActive(true);
        QuestionPanelController.AskQuestion(title, question, show_ok, show_cancel, show_close, key, result_delegate);
    }

    /// <summary>A new off-screen follower for a world point, or none when this HUD has no follower template (the game's HUD has one).</summary>
    public virtual SceneObject? CreateOffScreenUITutorialArrow() => null;

    public void ShowException(string v)
    {
        if (ExceptionText != null) ExceptionText.Text = v;
    }

    // ---- counters and texts ----

    public void SetCoinCollected(int val)
    {
        // Called every frame of play: the texts are written only when the value changes.
        if (val == CoinCollected && _roundCoinsShown) return;
        _roundCoinsShown = true;
        CoinCollected = val;
        SetText(TextWinCointMultiplied, "Win 3X\n" + (3L * val).ToString(CultureInfo.InvariantCulture));
        var formatted = FormatCoin(val);
        SetText(TextWinCoinBaseValue, formatted);
        SetText(TextLooseCoinBaseValue, formatted);
    }

    /// <summary>
    /// Refreshes the gameplay coin counter: the round's coins, or the wallet's total. Coins of rewards still flying toward
    /// the counter are already in the wallet but not yet shown; the counter catches up as each lands.
    /// </summary>
    public void SetCoinCollected()
    {
        if (CollectedCoinsText == null) return;
        int shown = ShownCoinSource() - PendingCoins;
        if (shown == _shownCollected) return;
        _shownCollected = shown;
        SetCoinText(CollectedCoinsText, shown);
    }

    int ShownCoinSource()
    {
        if (ShowSessionCoinCountInGamePlay)
        {
            var round = CGameManagerBase.Instance;
            return Exists(round) ? round!.CoinCollected : 0;
        }
        return WalletCoins();
    }

    static int WalletCoins()
    {
        var user = CUserPersistentData.Instance;
        return Exists(user) ? user!.GetTotalCoins() : 0;
    }

    public void UpdateTotalCoins()
    {
        if (MainMenuTotalCoins == null) return;
        int total = WalletCoins();
        if (total == _shownMainMenuCoins) return;
        _shownMainMenuCoins = total;
        SetCoinText(MainMenuTotalCoins, total);
    }

    public void SetMainMenuTotalCoins(int val)
    {
        var counter = MainMenuTotalCoinsCounter;
        if (counter == null)
        {
            if (MainMenuTotalCoins == null || val == _shownMainMenuCoins) return;
            _shownMainMenuCoins = val;
            SetCoinText(MainMenuTotalCoins, val);
            return;
        }
        if (val == counter.CounterTextVal) return;
        counter.AnimateCounterText(counter.CounterTextVal, val);
        counter.CounterTextVal = val;
    }

    public void SetFeverModePercent(float val)
    {
        if (FeverModeSlider != null) FeverModeSlider.Value = val * 0.01f;
    }

    /// <summary>The progress bar's target; a rise runs at <see cref="ProgressBarFillPercentRate"/>, a drop is taken in the next frame.</summary>
    public void SetProgressPercent(float val, bool is_immediate)
    {
        TargetProgressValuePercent = val;
        if (is_immediate && ImageProgressFill != null) ImageProgressFill.FillAmount = val * 0.01f;
    }

    public void SetItemCount(int val)
    {
        if (ItemCount == null || val == _shownItemCount) return;
        _shownItemCount = val;
        ItemCount.Text = val.ToString(CultureInfo.InvariantCulture);
    }

    public void SetItemName(string val) => SetText(ItemName, val);

    public void SetGameResultText(string val)
    {
        SetText(GameResultTextSuccess, val);
        SetText(GameResultTextFail, val);
    }

    public void SetSkipButtonHideEnabled(bool val) => SkipButtonHideEnabled = val;

    public void SetMaxTextUIVisibility(bool is_visible) => MaxTextUI?.SetTextVisibilityActive(is_visible);

    public void SetMaxTextUITransparent(bool val)
    {
        if (MaxTextUI == null) return;
        if (val) MaxTextUI.SetMaxTextUIAsTransparent();
        else MaxTextUI.SetMaxTextUIAsOpaque();
    }

    /// <summary>The icon of a currency id, or none for an id beyond the table.</summary>
    public string? GetCurrencySprite(int currency) =>
        currency >= 0 && currency < CurrencySprites.Length ? CurrencySprites[currency] : null;

    static void SetText(UiText? label, string text)
    {
        if (label != null) label.Text = text;
    }

    /// <summary>
    /// The HUD's one coin format: up to 999 and from a thousand million on the plain digits; between, thousands or
    /// millions with two truncated decimals ("1.23K", "999.99M"). Worked in whole numbers, so no value loses a digit to
    /// rounding.
    /// </summary>
    internal static string FormatCoin(int coin_val)
    {
        // Counters ask at every coin: small amounts are made once each and kept, larger ones while they read the same.
        if (coin_val >= 0 && coin_val <= 999) return s_smallCoinTexts[coin_val] ??= coin_val.ToString(CultureInfo.InvariantCulture);
        if (coin_val < 0 || coin_val >= 1_000_000_000) return coin_val.ToString(CultureInfo.InvariantCulture);
        int unit = coin_val < 1_000_000 ? 1_000 : 1_000_000;
        int whole = coin_val / unit;
        int hundredths = (int)((long)(coin_val % unit) * 100 / unit);
        // Thousands of coins read the same. The last few texts are kept: several counters (the wallet, the round's
        // coins) ask in turn, and one kept text would be made again at every turn.
        int key = (whole * 100 + hundredths) * 2 + (unit == 1_000 ? 0 : 1);
        for (int i = 0; i < s_coinTexts.Length; i++)
            if (Volatile.Read(ref s_coinTexts[i]) is { } kept && kept.Key == key) return kept.Text;
        Span<char> chars = stackalloc char[CoinTextMaxLength];
        string text = new(chars[..FormatCoin(coin_val, chars)]);
        Volatile.Write(ref s_coinTexts[(s_nextCoinText++ & int.MaxValue) % s_coinTexts.Length], new CoinText(key, text));
        return text;
    }

    /// <summary>Characters enough for any coin text (the plain digits of the lowest int).</summary>
    internal const int CoinTextMaxLength = 11;

    /// <summary>
    /// Writes the coin text of <paramref name="coin_val"/> (as <see cref="FormatCoin(int)"/> reads) into
    /// <paramref name="destination"/>, at least <see cref="CoinTextMaxLength"/> long, and returns its length.
    /// </summary>
    internal static int FormatCoin(int coin_val, Span<char> destination)
    {
        if (coin_val < 1_000 || coin_val >= 1_000_000_000)
        {
            coin_val.TryFormat(destination, out int written, default, CultureInfo.InvariantCulture);
            return written;
        }
        int unit = coin_val < 1_000_000 ? 1_000 : 1_000_000;
        int whole = coin_val / unit;
        int hundredths = (int)((long)(coin_val % unit) * 100 / unit);
        whole.TryFormat(destination, out int n, default, CultureInfo.InvariantCulture);
        destination[n++] = '.';
        destination[n++] = (char)('0' + hundredths / 10);
        destination[n++] = (char)('0' + hundredths % 10);
        destination[n++] = unit == 1_000 ? 'K' : 'M';
        return n;
    }

    /// <summary>Shows a coin count on a counter; a counter that changes every frame makes no new text.</summary>
    static void SetCoinText(UiText label, int coin_val)
    {
        Span<char> chars = stackalloc char[CoinTextMaxLength];
        label.SetText(chars[..FormatCoin(coin_val, chars)]);
    }

    // Swapped whole, so a reader on another thread sees a key with its own text.
    sealed class CoinText(int key, string text)
    {
        public readonly int Key = key;
        public readonly string Text = text;
    }

    static readonly CoinText?[] s_coinTexts = new CoinText?[4];
    static int s_nextCoinText;
    static readonly string?[] s_smallCoinTexts = new string?[1000];

    // ---- touch hints ----

    public void ShowHorizontalDragIndicator() => ShowIndicator(HorizontalDragIndicator, "HorizontalDragIndicator is not assigned!");
    public void HideHorizontalDragIndicator() => CEngineUtil.SetActive(HorizontalDragIndicator, false);
    public void ShowHorizontalSwipeIndicator() => ShowIndicator(HorizontalSwipeIndicator, "HorizontalSwipeIndicator is not assigned!");
    public void HideHorizontalSwipeIndicator() => CEngineUtil.SetActive(HorizontalSwipeIndicator, false);
    public void ShowTapAndDragIndicator() => ShowIndicator(TapAndDragIndicator, "TapAndDragIndicator is not assigned!");
    public void HideTapAndDragIndicator() => CEngineUtil.SetActive(TapAndDragIndicator, false);

    /// <summary>Points the tap-and-drag hint from a tap to the end of its drag (both world points).</summary>
    public void SetTapAndDragPositions(Vector3 tap_pos_world_space, Vector3 drag_end_pos_world_space)
    {
        if (TapAndDragIndicator == null)
        {
            Log.Error("TapAndDragIndicator is not assigned!");
            return;
        }
        TapAndDragIndicator.GetComponent<CTouchDragUI>()?.SetDragPositions(tap_pos_world_space, drag_end_pos_world_space);
    }

    static void ShowIndicator(SceneObject? indicator, string missing)
    {
        if (indicator == null) Log.Error(missing);
        else indicator.SetActive(true);
    }

    // ---- dynamic texts ----

    public void ShowDynamicText(string text, float duration_sec, Transform? parant) =>
        ShowDynamicText(text, duration_sec, DynamicTextUpSpeedPixelPerSec, parant);

    /// <summary>A pooled text that rises from the spawn point and fades out over the last tenth of its time.</summary>
    public void ShowDynamicText(string text, float duration_sec, float up_speed_pixel_per_sec, Transform? parant)
    {
        if (DynamicTextObject == null || DynamicTextSceneObjectSpawnLocation == null)
        {
            Log.Error("Assign DynamicTextObject and DynamicTextSceneObjectSpawnLocation");
            return;
        }
        StartRoutine(DynamicTextDisplay(text, duration_sec, DynamicTextSceneObjectSpawnLocation.Position, Vector3.UnitY, up_speed_pixel_per_sec, parant));
    }

    IEnumerator DynamicTextDisplay(string text, float duration_sec, Vector3 start, Vector3 up, float speed, Transform? parant)
    {
        var tf = new CTimeTf(duration_sec, true);
        float t = tf.GetTf();
        var clone = CEngineUtil.CloneFromPool(DynamicTextObject, true);
        if (clone == null) yield break;
        clone.Transform.SetParent(parant ?? DynamicTextObject!.Transform.Parent, true);
        var label = clone.GetComponentInChildren<UiText>(true);
        var templateLabel = DynamicTextObject!.GetComponentInChildren<UiText>(true);
        if (label != null)
        {
            label.Text = text;
            if (templateLabel != null) label.Rect.SizeDelta = templateLabel.Rect.Size;
        }
        clone.Transform.Position = start;
        var outline = clone.GetComponentInChildren<UiOutline>(true);
        var textColor = label?.Color ?? Color.White;
        var outlineColor = outline?.EffectColor ?? Color.Black;
        while (t < 1f)
        {
            clone.Transform.Position += up * speed * EngineTime.Delta;
            float fade = t <= 0.9f ? 1f : 1f - CMath.Clamp01((t - 0.9f) * 10f);
            if (label != null) label.Color = textColor.WithAlpha(textColor.A * fade);
            if (outline != null) outline.EffectColor = outlineColor.WithAlpha(outlineColor.A * fade);
            t = tf.GetTf();
            yield return null;
        }
        var pool = CObjectPoolingSystem.Instance;
        if (Exists(pool)) CEngineUtil.Destroy(clone, pool, true);
        else SceneObject.Destroy(clone);
    }
}
