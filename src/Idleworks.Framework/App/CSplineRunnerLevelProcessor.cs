/*
 * Turns a finish-line crossing into a won round by passing Win to the current game manager, and
 * publishes the live processor through a static slot that is claimed on creation and released on
 * destruction.
 */
namespace Idleworks.Framework.App;

/// <summary>The level processor of a spline-runner level: crossing the finish line wins the round.</summary>
public class CSplineRunnerLevelProcessor : CLevelProcessorBase
{
    static readonly SingletonSlot<CSplineRunnerLevelProcessor> s_instance = new();
    public static CSplineRunnerLevelProcessor? SplineRunnerLevelProcessorInstance { get => s_instance.Value; set => s_instance.Value = value; }

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        s_instance.Release(this);
    }

    public override void OnFinishLineCrossed(object player)
    {
        base.OnFinishLineCrossed(player);
        // With no game manager instance the crossing sets no outcome.
        CGameManagerBase.Instance?.SetEndGameState(EEndGameState.Win);
    }
}
