/*
 * Guides a riding player to the free candy and watches the forklift's own stack to know when
 * enough is loaded. InitOnce finds the forklift and player, which the eligibility test and
 * OnStarted rely on; OnStarted then reveals the candy and fetches both stacks. OnUpdate does the
 * guiding and counting.
 */
using Idleworks.Factory.Customers;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Items;
using Idleworks.Factory.Player;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Tutorial;

/// <summary>While the player rides the forklift, leads it to the free candy; completes once the forks hold four items.</summary>
public class CLoadForkliftTutorial : CVisitLocationTutorial
{
    [NonSerialized] public CEntityBase? Forklift;
    [NonSerialized] public CProductSpecificObjectStack? ForkliftStack;
    [NonSerialized] public CFreeStackProcessor? FreeStack;
    [NonSerialized] public CArcadeIdlePlayerBase? ArcadeIdlePlayer;

    protected override void OnCreated()
    {
        base.OnCreated();
        IsHideArrowSuppressed = true;
    }

    public override void InitOnce()
    {
        base.InitOnce();
        Forklift = CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance?.ForkliftEntity;
        ArcadeIdlePlayer = CTutorialLookup.FindPlayer();
    }

    public override void OnStarted()
    {
        base.OnStarted();
        var free = CTutorialLookup.FindEntity(EEntityType.ForkliftFreeCandy);
        (free as CProductSpecificEntity)?.ShowExternalVisuals(true);
        FreeStack = CTutorialLookup.FirstProcessor<CFreeStackProcessor>(free);
        ForkliftStack = Forklift?.GetComponent<CProductSpecificObjectStack>();
    }

    public override bool GetIsEligbleToStart() => ArcadeIdlePlayer != null && ArcadeIdlePlayer.GetIsSlave();

    public override void OnUpdate()
    {
        base.OnUpdate();
        // Off the forklift, the step pauses instead of ending: the arrows go and the load is not
        // counted until the player rides again.
        if (ArcadeIdlePlayer == null || !ArcadeIdlePlayer.GetIsSlave())
        {
            HideArrows();
            return;
        }
        // Three items are not enough and the fourth completes the step. A missing stack counts as
        // zero, so it never completes here.
        if ((ForkliftStack?.GetObjectCount() ?? 0) > 3) CompleteSignalReceived = true;
        if (FreeStack != null) GuideFromOwnerTo(FreeStack.Transform.Position);
    }
}
