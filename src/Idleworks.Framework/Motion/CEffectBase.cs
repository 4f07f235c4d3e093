using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>Where a timed effect stands.</summary>
public enum EEffectState
{
    Idle = 0,
    Init = 1,
    FadeIn = 2,
    Update = 3,
    Fadeout = 4,
    Complete = 5,
}

/// <summary>
/// One timed effect: a fade-in, a steady phase (of fixed length, or until stopped) and a fade-out, stepped by
/// <see cref="CEffectRunner"/> on the game clock. The steps do nothing here; effects override them.
/// </summary>
public class CEffectBase : Component, IEffect
{
    public int Id;
    public float FadeinDurationSec;
    public float FadeoutDurationSec;
    public bool IsFixedSteadyStateDuration;
    public float SteadyStateEffectDurationSec;

    [NonSerialized] public EEffectState EffectState = EEffectState.Idle;
    [NonSerialized] public CTickTock Timer = null!;

    public virtual void Init() { }
    public virtual void Fadein(float percent) { }
    public virtual void Fadeout(float percent) { }
    public virtual void SteadyStateUpdate(float elp_time_sec) { }
    public virtual void End() { }

    protected override void OnCreated() => Timer = new CTickTock();
}
