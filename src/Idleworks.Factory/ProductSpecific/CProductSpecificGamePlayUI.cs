/*
 * Drives the factory's on-screen widgets, most of them through small show and get methods that
 * ignore a missing widget. OnFrame moves the hand pointer and, once the round has ended, starts
 * the tachometer and keeps the bonus caption current. The bonus comes from GetBonusMoneyAmount,
 * which joins the round's coins with the tachometer's rating. Reward code calls AnimateMoneyIcon,
 * and the stack-full indicator is placed by EnableMaxTextUI.
 */
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>
/// The factory game's HUD: the ticket counter, the new-line banner, the stack-full indicator's placement, the vehicle,
/// boost and thief widgets, the mission, shop and fever buttons and the end-of-level coin-multiplier tachometer.
/// </summary>
public class CProductSpecificGamePlayUI : CGameplayUIBase
{
    static readonly SingletonSlot<CProductSpecificGamePlayUI> s_instance = new();
    public static CProductSpecificGamePlayUI? ProductSpecificGamePlayUIInstance { get => s_instance.Value; set => s_instance.Value = value; }

    const float MoneyIconPulseIntervalSec = 0.3f;

    public UiText? TextRacePositionNumberField;
    public UiText? TextRacePositionNumberSuffixField;
    public SceneObject? Hand;
    public bool EnableHand;
    public SceneObject? OffScreenUITutorialArrow;
    public UiText? EndGameBonusMoneyButtonText;
    public CProductSpecificTachometerController? Tachometer;
    public SceneObject? NextLevelButtonWithAd;
    public SceneObject? LoseItObject;
    public SceneObject? VechicleExitButton;
    public CNewLineOpenIndicationUI? NewLineOpenIndicationUI;
    public SceneObject? TicketUI;
    public SceneObject? MissionUI;
    public SceneObject? MissionUIButton;
    public SceneObject? ShopUIButton;
    public SceneObject? FeverModeUIButton;
    public CTimerUIController? CandybusUIController;
    public CTimerUIController? HoverboardUIController;
    public CTimerUIController? EarningBoostUITimer;
    public CTimerUIController? MachineBoostUITimer;
    public SceneObject? ThiefWarningUI;

    /// <summary>The last created off-screen arrow.</summary>
    [NonSerialized] public COffScreenUIV2? CurrentOffSceenUI;
    /// <summary>
    /// Starts at the lowest float so that the first pulse passes the interval test even at time 0.
    /// </summary>
    [NonSerialized] public float LastMoneyIconAnimatedTime = float.MinValue;
    /// <summary>
    /// Kept from the last time the indicator was shown; hiding it does not clear this.
    /// </summary>
    [NonSerialized] public Transform? CurrentTargetForMaxTextUI;
    [NonSerialized] ClipAnimation? _racePositionAnimation;
    // The win screen's tachometer is started once per ended round, not again on every frame after it.
    [NonSerialized] bool _tachometerInitialised;

    protected override void OnCreated()
    {
        // Claimed before the base is created, so code that runs during the base's creation can
        // already find the HUD.
        s_instance.Claim(this);
        base.OnCreated();
        // The animation sits on the number field's parent, so number and suffix can move as one.
        // Without a field, a parent or the component it stays null and SetRacePosition just skips
        // it.
        _racePositionAnimation = TextRacePositionNumberField?.Transform.Parent?.Owner.GetComponent<ClipAnimation>();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        s_instance.Release(this);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        UpdateHand();
        var round = CGameManagerBase.Instance;
        if (Exists(round) && round!.GetIsGameEnded())
        {
            // The flag lets Init run on the first ended frame only; running it each frame would
            // keep restarting the tachometer. It is cleared while no ended round exists, so the
            // next ending starts it again.
            if (!_tachometerInitialised && Tachometer != null)
            {
                _tachometerInitialised = true;
                Tachometer.Init();
            }
            // Written each frame after the end, so the caption follows the rating as it changes.
            if (EndGameBonusMoneyButtonText != null) EndGameBonusMoneyButtonText.Text = "$" + GetBonusMoneyAmount();
        }
        else _tachometerInitialised = false;
    }

    void UpdateHand()
    {
        // Turning EnableHand off stops the updates but does not hide a hand already shown.
        if (!EnableHand || Hand == null) return;
        Hand.SetActive(true);
        var input = EngineRuntime.Current.Input;
        Hand.Transform.Position = new Vector3(input.PointerPosition.X, input.PointerPosition.Y, 0f);
        // The hand shrinks to 0.8 of its size while the pointer is held, to look like a press.
        Hand.Transform.LocalScale = Vector3.One * (input.PointerHeld ? 0.8f : 1f);
    }

    /// <summary>The round's collected coins times the whole part of the chosen multiplier.</summary>
    public int GetBonusMoneyAmount()
    {
        // With 120 coins and a rating of 2.9 the bonus is 240, as the cast drops the fraction; a
        // rating below 1 gives 0. No round counts as 0 coins, and no tachometer as a rating of 1.
        var round = CGameManagerBase.Instance;
        int collected = Exists(round) ? round!.CoinCollected : 0;
        float rating = Tachometer != null ? Tachometer.GetSelectedRating() : 1f;
        return collected * (int)rating;
    }

    public void StopTachometer() => Tachometer?.StopTachometer();

    /// <summary>
    /// Hides the reward choices once one is taken. The tachometer's object is switched off but its
    /// reference is kept, so the rating can still be asked for.
    /// </summary>
    public void DisableRewardAdUIs()
    {
        if (Tachometer != null) Tachometer.Owner.SetActive(false);
        NextLevelButtonWithAd?.SetActive(false);
        LoseItObject?.SetActive(false);
    }

    /// <summary>Refreshes the coin counter at once; pulses the money icon at most once per 0.3 s.</summary>
    public void AnimateMoneyIcon()
    {
        // Done before the interval test, so the number is right even when the pulse is skipped.
        SetCoinCollected();
        float now = EngineTime.Now;
        if (now - LastMoneyIconAnimatedTime < MoneyIconPulseIntervalSec) return;
        LastMoneyIconAnimatedTime = now;
        // Tells whether the list held a usable destination, with or without an animation.
        bool any = false;
        foreach (var destination in RewardDestinations)
        {
            if (destination == null) continue;
            any = true;
            destination.GetComponent<ClipAnimation>()?.Play();
        }
        // The single destination is the fallback, used when the list is empty or holds only nulls;
        // otherwise it is not pulsed.
        if (!any) RewardDestination?.GetComponent<ClipAnimation>()?.Play();
    }

    /// <summary>Shows the stack-full indicator over <paramref name="target"/>, or hides it.</summary>
    public void EnableMaxTextUI(bool is_enabled, Transform? target)
    {
        if (MaxTextUI == null) return;
        if (!is_enabled)
        {
            MaxTextUI.Owner.SetActive(false);
            return;
        }
        MaxTextUI.Owner.SetActive(true);
        CurrentTargetForMaxTextUI = target;
        var cam = SceneCamera.Main;
        // Placed at once on showing, so the indicator does not first appear at its last target.
        // Without a target or a camera it keeps its old place.
        if (target != null && cam != null) MaxTextUI.SetTargetScreenPosImmediate(cam.WorldToScreenPoint(target.Position));
    }

    public void ActivateNewLineOpenIndicationUI(int candy_type)
    {
        if (NewLineOpenIndicationUI == null) return;
        // The banner's object is switched on before Activate, so that anything Activate starts
        // runs on an active object.
        NewLineOpenIndicationUI.Owner.SetActive(true);
        NewLineOpenIndicationUI.Activate(candy_type);
    }

    public void DisableNewLineOpenedIndicationUI() => NewLineOpenIndicationUI?.Owner.SetActive(false);

    /// <summary>A pooled off-screen arrow under the gameplay panel, stretched to fill it.</summary>
    public override SceneObject? CreateOffScreenUITutorialArrow()
    {
        var arrow = CEngineUtil.CloneFromPool(OffScreenUITutorialArrow, true);
        // No template or no clone means no arrow, and CurrentOffSceenUI keeps its earlier value.
        if (arrow == null) return null;
        CurrentOffSceenUI = arrow.GetComponent<COffScreenUIV2>();
        if (GamePlayPanel != null) arrow.Transform.SetParent(GamePlayPanel.Transform, false);
        // A reused arrow may still have the placement of its last use, so its position and
        // rectangle are reset after it gets its new parent.
        arrow.Transform.LocalPosition = Vector3.Zero;
        var rect = arrow.GetComponent<UiRect>();
        if (rect != null) CRectTransformExtensions.ResetAllRectTransformProperties(rect);
        return arrow;
    }

    public override void ShowAchivement(int successive_hit_count) => base.ShowAchivement(successive_hit_count);
    public override void InitWinParticles(bool rel_to_cam) => base.InitWinParticles(rel_to_cam);
    public virtual void PlayWeaponHitAnim(string text) => PlayAchivementAnim(text);
    public virtual void ShowWeaponHitAchivement(int successive_hit_count) => PlayAchivementAnim(WeaponHitCaption(successive_hit_count));
    public virtual void ShowHitAchivement(int successive_hit_count) => PlayAchivementAnim(HitCaption(successive_hit_count));

    /// <summary>
    /// Counts above 3 show how far they go past it: 5 gives \"Amazing Strike+2\". The count should
    /// not be negative, as the last case would take it too.
    /// </summary>
    public static string WeaponHitCaption(int n) => n switch
    {
        0 => "",
        1 => "Nice Strike",
        2 => "Great Strike",
        3 => "Amazing Strike",
        _ => "Amazing Strike+" + (n - 3),
    };

    /// <summary>
    /// A single hit has no caption, unlike a single strike. Counts above 4 show the excess: 6 gives
    /// \"Awesome Hit+2\".
    /// </summary>
    public static string HitCaption(int n) => n switch
    {
        0 => "",
        1 => "",
        2 => "Great Hit",
        3 => "Perfect Hit",
        4 => "Awesome Hit",
        _ => "Awesome Hit+" + (n - 4),
    };

    public void SetRacePosition(int pos)
    {
        // The number and its suffix go to separate fields: position 2 writes \"2\" in one and \"ND
        // PLACE\" in the other. Either field may be missing.
        if (TextRacePositionNumberField != null) TextRacePositionNumberField.Text = pos.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string suffix = pos switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        if (TextRacePositionNumberSuffixField != null) TextRacePositionNumberSuffixField.Text = (suffix + " place").ToUpperInvariant();
        _racePositionAnimation?.Play();
    }

    public override void FPSUIDisplayPolicyHandler()
    {
        base.FPSUIDisplayPolicyHandler();
        // Runs after the base handler, so this policy has the last word on the counter: it shows
        // only under Show.
        CEngineUtil.SetActive(FPSCounter, FPSUIPolicy == EFPSUIPolicy.Show);
    }

    public CMaxTextUI? GetMaxTextUI() => MaxTextUI;
    public SceneObject? GetTicket() => TicketUI;
    public SceneObject? GetMissionUI() => MissionUI;
    public SceneObject? GetMissionUIButton() => MissionUIButton;
    public SceneObject? GetShopUI() => ShopUI;
    public SceneObject? GetShopUIButton() => ShopUIButton;
    public CTimerUIController? GetCandybusUIController() => CandybusUIController;
    public CTimerUIController? GetHoverboardUIController() => HoverboardUIController;
    public CTimerUIController? GetEarningBoostTimer() => EarningBoostUITimer;
    public CTimerUIController? GetMachineBoostTimer() => MachineBoostUITimer;
    /// <summary>
    /// The show methods change visibility only and do nothing when the level has no such widget.
    /// </summary>
    public void ShowMissionUI(bool val) => MissionUI?.SetActive(val);
    public void ShowMissionUIButton(bool val) => MissionUIButton?.SetActive(val);
    public void ShowFeverModeUIButton(bool val) => FeverModeUIButton?.SetActive(val);
    public void ShowVehicleExitButton(bool val) => VechicleExitButton?.SetActive(val);
    public void ShowThiefWarningUI(bool val) => ThiefWarningUI?.SetActive(val);
}
