using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Tutorial;

/// <summary>
/// Base of every tutorial step: a persistent conditional job that only its tutorial manager steps (and only while the
/// round runs), that never starts by itself, that hides the HUD's "MAX" label while it runs, and that gives way at once
/// when all tutorials are told to complete. Steps with the same job id share one saved completion count.
/// </summary>
public class CGenericConditionalTututorialJob : CConditionalJob
{
    [NonSerialized] public CGenericTutorialManager? GenericTutorialManager;

    protected override void OnCreated()
    {
        base.OnCreated();
        CSOA.Subscribe(CGameSubjects.ForceToCompleteAllTutorials, this, true);
        AutoStartEnabled = false;
        IsPersistent = true;
        UpdatePolicy = EUpdateMethod.UpdatedByHost;
        UpdateStartMode = EUpdateStartMode.SyncWithGameManagerStart;
    }

    public override void InitOnce()
    {
        base.InitOnce();
        GenericTutorialManager = JobManager as CGenericTutorialManager;
    }

    public override void OnStarted()
    {
        base.OnStarted();
        CGameplayUIBase.Instance?.SetMaxTextUIVisibility(false);
    }

    public override void OnComplete()
    {
        base.OnComplete();
        CGameplayUIBase.Instance?.SetMaxTextUIVisibility(true);
    }

    public override void UpdateObserver(CObserverArgs obj)
    {
        base.UpdateObserver(obj);
        if (obj.Key != CGameSubjects.ForceToCompleteAllTutorials) return;
        PostWaitSec = 0f;
        ForceToCompleteSignalReceived = true;
        AutoStartEnabled = true;
    }

    // ---- helpers shared by the steps ----

    /// <summary>The balance of <paramref name="currency_id"/> in the level's wallet, 0 without one.</summary>
    public static int Balance(int currency_id) => CCurrencyManagerBase.Instance?.GetValue(currency_id) ?? 0;

    /// <summary>Arrows from the manager's owner (the player) to <paramref name="target"/>, when both exist.</summary>
    protected void GuideFromOwnerTo(Vector3 target)
    {
        var manager = GenericTutorialManager;
        var owner = manager?.GetOwner();
        if (manager == null || owner == null) return;
        manager.GuideArrow(owner.Transform.Position, target);
    }

    protected void HideArrows() => GenericTutorialManager?.HideArrows();

    protected void ShowArrows() => GenericTutorialManager?.ShowArrows();

    protected void SetCaption() => GenericTutorialManager?.SetFromArrowText(JobName);
}
