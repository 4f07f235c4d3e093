using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Player;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Tutorial;

/// <summary>Once the forklift is bought, leads the player on foot to it; completes when the player rides it.</summary>
public class CGetInTheForkliftTutorial : CVisitLocationTutorial
{
    [NonSerialized] public CArcadeIdlePlayerBase? ArcadeIdlePlayer;
    [NonSerialized] public CEntityBase? Forklift;

    bool _unlockSaved;

    protected override void OnCreated()
    {
        base.OnCreated();
        IsHideArrowSuppressed = true;
    }

    public override void InitOnce()
    {
        base.InitOnce();
        Forklift = CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance?.ForkliftEntity;
    }

    public override void OnStarted()
    {
        base.OnStarted();
        ArcadeIdlePlayer = CTutorialLookup.FindPlayer();
    }

    public override bool GetIsEligbleToStart()
    {
        if (Forklift == null || Forklift.GetIsLocked()) return false;
        // The upgrade panel reads this flag; it is asked every frame while the step waits, but written once.
        if (!_unlockSaved)
        {
            _unlockSaved = true;
            CTutorialLookup.SaveFlag(CPrefKeys.ForkliftUnlocked);
        }
        var main = CTutorialLookup.MainPlayer();
        return main != null && !main.GetIsSlave();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (ArcadeIdlePlayer != null && ArcadeIdlePlayer.GetIsSlave())
        {
            CompleteSignalReceived = true;
            return;
        }
        if (Forklift != null) GuideFromOwnerTo(Forklift.Transform.Position);
    }
}
