using Idleworks.Framework.UI;

namespace Idleworks.Factory.Tutorial;

/// <summary>
/// Teaches a HUD button: the button appears with a pointing hand, and the step completes once its panel has been opened
/// and closed again. While it waits, every other HUD button is hidden.
/// </summary>
public class CUITutorialJob : CGenericConditionalTututorialJob
{
    public SceneObject? AccessButton;
    public SceneObject? Panel;
    [NonSerialized] public bool CheckClose;
    [NonSerialized] public IUITutorial? UITutorial;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        AccessButton?.SetActive(false);
        Panel?.SetActive(false);
    }

    public override void InitOnce()
    {
        base.InitOnce();
        UITutorial = AccessButton?.GetComponent<IUITutorial>();
        CButtonDisplayController.Instance?.HideAllImm();
        AccessButton?.SetActive(false);
    }

    public override void OnStarted()
    {
        base.OnStarted();
        AccessButton?.SetActive(true);
        if (!GetIsComplete()) UITutorial?.GetIndicator()?.SetActive(true);
    }

    public override void OnUpdate()
    {
        if (Panel == null) return;
        if (Panel.ActiveSelf) CheckClose = true;
        else if (CheckClose) CompleteSignalReceived = true;
    }

    public override void OnComplete()
    {
        UITutorial?.GetIndicator()?.SetActive(false);
        AccessButton?.SetActive(true);
        HideArrows();
        CButtonDisplayController.Instance?.Restore();
        base.OnComplete();
    }
}
