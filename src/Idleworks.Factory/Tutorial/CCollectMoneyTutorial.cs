using Idleworks.Framework.World;

namespace Idleworks.Factory.Tutorial;

/// <summary>"COLLECT MONEY FROM BUS": points from the player to the bus's money pile; completes once the pile is empty.</summary>
public class CCollectMoneyTutorial : CVisitLocationTutorial
{
    [NonSerialized] public CEntityBase? CandyBus;
    [NonSerialized] public CMoneyStack? MoneyStack;

    public override void InitOnce()
    {
        base.InitOnce();
        CandyBus = CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance?.CandyBusEntity;
    }

    public override void OnStarted()
    {
        base.OnStarted();
        MoneyStack = CTutorialLookup.BusMoneyStack(CandyBus);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (MoneyStack == null) return;
        // Whoever empties the pile, the lesson is learnt: the player need not have walked there.
        if (!MoneyStack.HasMoney()) CompleteSignalReceived = true;
        GuideFromOwnerTo(MoneyStack.Transform.Position);
    }
}
