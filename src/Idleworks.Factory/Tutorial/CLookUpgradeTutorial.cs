using Idleworks.Factory.Identifiers;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Tutorial;

/// <summary>
/// "UPGRADE": brings the HUD buttons back and tells the upgrade button that its tutorial is over, without moving the
/// camera. It waits until the Bonibon dough machine is bought, and 10 s more when that machine was locked at set-up.
/// </summary>
public class CLookUpgradeTutorial : CLookLocationTutorial
{
    [NonSerialized] public CEntityBase? BonibonEntity;
    public float WaitTimeSec;
    [NonSerialized] public float UnlockTimeRef;

    protected override void OnCreated()
    {
        base.OnCreated();
        IsLookSkip = true;
    }

    public override void InitOnce()
    {
        base.InitOnce();
        BonibonEntity = CTutorialLookup.FindEntity(EEntityType.BonibonDoughMachine);
        if (BonibonEntity != null && BonibonEntity.GetIsLocked()) WaitTimeSec = 10f;
    }

    public override void OnStarted()
    {
        base.OnStarted();
        CButtonDisplayController.Instance?.Restore();
    }

    public override void OnUpdate()
    {
        if (BonibonEntity != null && BonibonEntity.GetIsLocked())
        {
            UnlockTimeRef = EngineTime.Now;
            return;
        }
        if (WaitTimeSec > 0f && EngineTime.Now - UnlockTimeRef <= WaitTimeSec) return;
        base.OnUpdate();
    }

    public override void OnComplete()
    {
        base.OnComplete();
        CSOA.Publish(CProductSpecificGameSubjects.OnUpgradeTutorialFinished, new CObserverArgs { Key = CProductSpecificGameSubjects.OnUpgradeTutorialFinished });
        CButtonDisplayController.Instance?.Restore();
    }
}
