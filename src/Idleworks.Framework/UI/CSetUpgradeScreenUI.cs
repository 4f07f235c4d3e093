using System.Collections;
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Framework.UI;

/// <summary>
/// The HUD button that opens the upgrade panel. After the upgrade tutorial it carries an attention dot that punches every
/// few seconds while some upgrade can still be bought, until the player opens the panel; closing the panel restarts the wait.
/// </summary>
public class CSetUpgradeScreenUI : CJobBase
{
    /// <summary>The event the game's upgrade tutorial publishes when it has finished (and again at each start after that).</summary>
    public const int OnUpgradeTutorialFinished = 104;

    /// <summary>Saved once the upgrade tutorial has finished.</summary>
    public const string UpgradeTutorialCompletedKey = "upgradecmpltui";

    public SceneObject? OpenUpgradeButton;
    public SceneObject? Dot;
    public SceneObject? Hand;
    public float DotShowupIntervalSec = 30f;
    Routine? _dotRoutine;
    [NonSerialized] public bool UpgradeButtonClicked;
    [NonSerialized] public bool IsUpgradeTutorialCompleted;
    bool _handlersRegistered;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        CSOA.Subscribe(OnUpgradeTutorialFinished, this, true);
        CEngineUtil.SetActive(Dot, false);
        IsUpgradeTutorialCompleted = StoredTutorialCompleted();
        if (IsUpgradeTutorialCompleted) CEngineUtil.SetActive(Hand, false);
    }

    public override void InitOnce()
    {
        base.InitOnce();
        IsUpgradeTutorialCompleted = GetIsUpgradeTutorialCompleted();
    }

    /// <summary>Whether the upgrade tutorial is done; the game's tutorial manager knows best, the saved flag otherwise.</summary>
    protected virtual bool GetIsUpgradeTutorialCompleted() => StoredTutorialCompleted();

    static bool StoredTutorialCompleted() => CPrefKeyManager.GetKeyVal(UpgradeTutorialCompletedKey, out bool done, false) && done;

    public override void UpdateObserver(CObserverArgs obj)
    {
        base.UpdateObserver(obj);
        if (obj.Key != OnUpgradeTutorialFinished) return;
        if (!_handlersRegistered)
        {
            _handlersRegistered = true;
            CUpgradeUI.OnUpgradeUIClosed += HandleOnUpgradePanelClosed;
            CUpgradeUI.OnUpgradeUIOpened += HandleOnUpgradePanelOpened;
        }
        // Read before it is saved: in the run where the tutorial first finishes the dot keeps waiting.
        IsUpgradeTutorialCompleted = StoredTutorialCompleted();
        CEngineUtil.SetActive(OpenUpgradeButton, true);
        if (_dotRoutine == null || _dotRoutine.IsDone) _dotRoutine = StartRoutine(DotRoutine(true));
        CPrefKeyManager.SetKeyVal(UpgradeTutorialCompletedKey, true);
    }

    void HandleOnUpgradePanelOpened()
    {
        CEngineUtil.SetActive(OpenUpgradeButton, false);
        UpgradeButtonClicked = true;
    }

    void HandleOnUpgradePanelClosed()
    {
        CEngineUtil.SetActive(OpenUpgradeButton, true);
        CEngineUtil.SetActive(Dot, false);
        StopRoutine(_dotRoutine);
        _dotRoutine = StartRoutine(DotRoutine(false));
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        CUpgradeUI.OnUpgradeUIClosed -= HandleOnUpgradePanelClosed;
        CUpgradeUI.OnUpgradeUIOpened -= HandleOnUpgradePanelOpened;
    }

    IEnumerator DotRoutine(bool first_run)
    {
        while (!IsUpgradeTutorialCompleted) yield return null;
        float wait = first_run ? 10f : DotShowupIntervalSec;
        while (true)
        {
            yield return Wait.Seconds(wait);
            wait = DotShowupIntervalSec;
            var container = CUpgradableObjectContainer.Instance;
            if (!Exists(container) || container!.GetLeastCostUpgradable() == null) yield break;
            do
            {
                AnimateDot(true);
                UpgradeButtonClicked = false;
                yield return Wait.Seconds(3f);
            } while (!UpgradeButtonClicked);
            UpgradeButtonClicked = false;
            AnimateDot(false);
        }
    }

    /// <summary>The open and close controls: shows or hides the panel through the HUD; the open button shows while the panel does not.</summary>
    public void SetUpgradeVisibility(bool val)
    {
        var hud = CGameplayUIBase.Instance;
        if (Exists(hud)) hud!.SetUpgradableVisiblity(val);
        CEngineUtil.SetActive(OpenUpgradeButton, !val);
        if (val) CEngineUtil.SetActive(Hand, false);
    }

    public void SetOpenUpgradeButtonActive(bool val) => CEngineUtil.SetActive(OpenUpgradeButton, val);

    public void AnimateDot(bool val)
    {
        if (Dot == null) return;
        if (!val)
        {
            Dot.SetActive(false);
            return;
        }
        Dot.SetActive(true);
        Tween.PunchScale(Dot.Transform, new Vector3(0.5f), 0.5f, 2, 0.9f);
    }
}
