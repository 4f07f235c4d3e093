/*
 * Runs the inherited visit update first, then hides the arrow it may have drawn whenever the
 * player is missing or carries no dough.
 */
using Idleworks.Factory.Player;

namespace Idleworks.Factory.Tutorial;

/// <summary>A visit step that guides only while dough is carried.</summary>
public class CTakeDoughTutorial : CVisitLocationTutorial
{
    [NonSerialized] public CArcadeIdlePlayerBase? ArcadeIdlePlayer;

    public override void OnStarted()
    {
        base.OnStarted();
        ArcadeIdlePlayer = CTutorialLookup.FindPlayer();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (ArcadeIdlePlayer == null || !ArcadeIdlePlayer.GetStackHasDough()) HideArrows();
    }
}
