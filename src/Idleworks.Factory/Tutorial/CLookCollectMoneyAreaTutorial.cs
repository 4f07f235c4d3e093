using Idleworks.Factory.Identifiers;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Tutorial;

/// <summary>
/// The look at the bus's money pile, once the bus is bought and has paid onto it; then it points from the player to
/// the pile.
/// </summary>
public class CLookCollectMoneyAreaTutorial : CLookLocationTutorial
{
    [NonSerialized] public CEntityBase? CandyBus;
    [NonSerialized] public CMoneyStack? MoneyStack;
    public float WaitTimeToStartLooking = 10f;
    [NonSerialized] public bool TimerFinished;
    [NonSerialized] public Routine? InitialWaitTimeRoutine;

    bool _unlockSaved;

    public override void InitOnce()
    {
        base.InitOnce();
        CandyBus = CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance?.CandyBusEntity;
    }

    public override bool GetIsEligbleToStart()
    {
        MoneyStack = CTutorialLookup.BusMoneyStack(CandyBus);
        if (CandyBus == null || CandyBus.GetIsLocked()) return false;
        // The upgrade panel reads this flag; it is asked every frame while the step waits, but written once.
        if (!_unlockSaved)
        {
            _unlockSaved = true;
            CTutorialLookup.SaveFlag(CPrefKeys.CandyBusUnlocked);
        }
        return MoneyStack != null && MoneyStack.HasMoney();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (MoneyStack != null) GuideFromOwnerTo(MoneyStack.Transform.Position);
    }
}
