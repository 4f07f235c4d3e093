/*
 * Holds the widgets of a row and switches them between three states: running, claimable and
 * claimed. Each state method sets the check mark, all four buttons and the bar, so a row can move
 * from any state to any other. Clicks are passed to the window given through SetOwner, which
 * decides what a claim does. Widgets left unassigned are skipped.
 */
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>One row of the mission window: the mission's text, prize, progress bar and its claim buttons.</summary>
public class CMissionEntryUIController : CJobBase
{
    public UiImage? MissionImage;
    public UiText? MissionText;
    public UiImage? RewardImageIncomplete;
    public UiImage? RewardImageMissionDoneButNotClaimed;
    public UiImage? CheckMarkImage;
    public UiText? RewardTextIncomplete;
    public UiText? RewardTextMissionDoneButNotClaimed;
    public SceneObject? Bar;
    public UiText? BarText;
    public UiImage? BarFill;
    public UiButton? ButtonInComplete;
    public UiButton? ButtonComplete;
    public UiButton? ButtonClaimable;
    public UiButton? ButtonAdClaimable;
    /// <summary>The window the row belongs to (the row's scene object is <c>Owner</c>).</summary>
    [NonSerialized] public CDailyMissionUIController? OwnerWindow;

    protected override void OnCreated()
    {
        base.OnCreated();
        // Attached once at creation. The window is looked up at click time, so SetOwner may come
        // later; until then a click claims nothing.
        ButtonClaimable?.Clicked.AddListener(ClaimButtonClicked);
        ButtonAdClaimable?.Clicked.AddListener(ClaimAdButtonClicked);
    }

    public void SetOwner(CDailyMissionUIController owner) => OwnerWindow = owner;

    public string GetMissionText() => MissionText?.Text ?? "";

    public void SetMissionText(string text) => SetText(MissionText, text);

    public void SetRewardText(string text)
    {
        // Both labels are kept equal, so the prize reads the same whichever of them is on screen.
        SetText(RewardTextIncomplete, text);
        SetText(RewardTextMissionDoneButNotClaimed, text);
    }

    public void SetProgressFillPercent(float percent)
    {
        // Takes 0 to 100: 25 percent fills 0.25 of the bar.
        if (BarFill != null) BarFill.FillAmount = percent * 0.01f;
    }

    public void SetProgressBarText(string text) => SetText(BarText, text);

    public void SetRewardSpriteIncomplete(string sprite) => SetSprite(RewardImageIncomplete, sprite);

    public void SetRewardImageMissionDoneButNotClaimed(string sprite) => SetSprite(RewardImageMissionDoneButNotClaimed, sprite);

    public void SetMissionSprite(string sprite) => SetSprite(MissionImage, sprite);

    /// <summary>Done and claimed: the check mark and the finished button.</summary>
    public void SetDone()
    {
        Show(CheckMarkImage, true);
        Show(ButtonComplete, true);
        Show(ButtonInComplete, false);
        Show(ButtonClaimable, false);
        Show(ButtonAdClaimable, false);
        CEngineUtil.SetActive(Bar, false);
    }

    /// <summary>Done and waiting: the two claim buttons in place of the finished one.</summary>
    public void SetClaimable()
    {
        // SetDone must come first: it shows the check mark and hides the bar, but also hides the
        // claim buttons, which the next lines turn back on.
        SetDone();
        Show(ButtonClaimable, true);
        Show(ButtonAdClaimable, true);
        Show(ButtonComplete, false);
    }

    /// <summary>Still running: only the progress bar.</summary>
    public void SetIncomplete()
    {
        Show(CheckMarkImage, false);
        Show(ButtonComplete, false);
        // This button is hidden in all three states, so a running mission offers nothing to press.
        Show(ButtonInComplete, false);
        Show(ButtonClaimable, false);
        Show(ButtonAdClaimable, false);
        CEngineUtil.SetActive(Bar, true);
    }

    public void ClaimButtonClicked()
    {
        CVibrationManager.Instance?.Haptic(EHapticTypes.LightImpact);
        // The row passes itself, so the window can tell which mission was clicked; the row's look
        // is not changed here.
        OwnerWindow?.OnClaimButtonClicked(this);
    }

    public void ClaimAdButtonClicked() => OwnerWindow?.OnClaimAdButtonClicked(this);

    static void Show(Component? c, bool visible)
    {
        // Switches the whole object that carries the component, not just the component.
        if (c != null) c.Owner.SetActive(visible);
    }

    static void SetText(UiText? label, string text)
    {
        if (label != null) label.Text = text;
    }

    static void SetSprite(UiImage? image, string sprite)
    {
        if (image != null) image.Sprite = sprite;
    }
}
