/*
 * Switches the parts of the fever button on the HUD, while CFeverModeProcessor decides when.
 * InitOnce registers this controller with the processor, whose state machine then calls the Show
 * methods, SetTimerText and AnimateFeverButton. A click goes the other way: OnClicked opens the
 * processor's offer and records the click.
 */
using System.Collections;
using Idleworks.Factory.Identifiers;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Events;

/// <summary>The HUD's "Auto Mode" button: it opens the fever offer and carries the red dot, the timer and the shake.</summary>
public class CFeverModeButtonUIController : CJobBase
{
    const float ShakeIntervalSec = 2f;

    public SceneObject? RedDot;
    public SceneObject? FeverButton;
    public SceneObject? FeverPassive;
    public SceneObject? FeverTimeUI;
    public SceneObject? FeverImage;
    public UiText? FeverTimerText;
    [NonSerialized] public CUIShaker? FeverImageShaker;
    [NonSerialized] public Routine? ShakeCo;

    public override void InitOnce()
    {
        base.InitOnce();
        // The processor must have claimed its instance by now; otherwise nothing is registered and
        // its state machine has no button to drive.
        CFeverModeProcessor.Instance?.SetFeverModeUIButtonController(this);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        CEngineUtil.SetActive(FeverPassive, false);
        FeverImageShaker = FeverImage?.GetComponent<CUIShaker>();
    }

    public void OnClicked()
    {
        CFeverModeProcessor.Instance?.ShowAccessUI(true);
        CDataRegistryManager.Instance?.NotifyDataIncrement((int)EProductSpecificDataId.FeverAccessUIClick, 1);
    }

    public void AnimateFeverButton(bool val)
    {
        // Stopping the earlier routine first keeps repeated calls with true from running several
        // shake loops at once.
        StopRoutine(ShakeCo);
        ShakeCo = val ? StartRoutine(ShakeFeverImage()) : null;
    }

    IEnumerator ShakeFeverImage()
    {
        while (true)
        {
            // Shakes before waiting, so the first shake does not lag by an interval. The loop has
            // no end of its own and relies on AnimateFeverButton to stop it.
            FeverImageShaker?.Shake();
            yield return _shakeInterval;
        }
    }

    readonly WaitSeconds _shakeInterval = new(ShakeIntervalSec, false);

    public void ShowFeverButton(bool val) => CEngineUtil.SetActive(FeverButton, val);
    public void ShowFeverTimerUI(bool val) => CEngineUtil.SetActive(FeverTimeUI, val);
    public void ShowReddot(bool val) => CEngineUtil.SetActive(RedDot, val);
    public void ShowFeverPassive(bool val) => CEngineUtil.SetActive(FeverPassive, val);

    public void SetTimerText(string val)
    {
        if (FeverTimerText != null) FeverTimerText.Text = val;
    }
}
