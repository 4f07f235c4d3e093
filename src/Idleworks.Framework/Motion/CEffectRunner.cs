namespace Idleworks.Framework.Motion;

/// <summary>
/// Steps its timed effects every frame, in array order: Init, FadeIn (percent of the fade-in, not clamped), Update
/// (until a fixed steady phase has passed, or until <see cref="StopEffect"/>), Fadeout, Complete, and back to Idle.
/// Effects are found by id; the first with an id is the one controlled, but every effect is stepped.
/// </summary>
public class CEffectRunner : Component
{
    static readonly SingletonSlot<CEffectRunner> s_instance = new();

    public static CEffectRunner? Instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    public CEffectBase?[] Effects = Array.Empty<CEffectBase?>();

    protected override void OnCreated() => s_instance.Claim(this);

    protected override void OnDestroyed() => s_instance.Release(this);

    protected override void OnFrame() => StepAll();

    /// <summary>Starts the effect of that id over, whatever it is doing.</summary>
    public void StartEffect(int id)
    {
        var e = GetEffect(id);
        if (e != null) e.EffectState = EEffectState.Init;
    }

    /// <summary>Fades the effect of that id out from now, whatever it is doing (Idle included).</summary>
    public void StopEffect(int id)
    {
        var e = GetEffect(id);
        if (e == null) return;
        e.EffectState = EEffectState.Fadeout;
        e.Timer.Tick();
    }

    public bool IsRunning(int id) => GetEffect(id) is { EffectState: not EEffectState.Idle };

    public CEffectBase? GetEffect(int id)
    {
        for (int i = 0; i < Effects.Length; i++)
            if (Effects[i] != null && Effects[i]!.Id == id) return Effects[i];
        return null;
    }

    /// <summary>Steps every effect once, as a frame does.</summary>
    public void Reset() => StepAll();

    void StepAll()
    {
        for (int i = 0; i < Effects.Length; i++)
            if (Exists(Effects[i])) UpdateEffect(Effects[i]!);
    }

    public virtual void UpdateEffect(CEffectBase effect)
    {
        float e = effect.Timer.Tock();
        switch (effect.EffectState)
        {
            case EEffectState.Idle:
                break;
            case EEffectState.Init:
                effect.Init();
                effect.Timer.Tick();
                effect.EffectState = EEffectState.FadeIn;
                break;
            case EEffectState.FadeIn:
                effect.Fadein(e / effect.FadeinDurationSec * 100f);
                if (e >= effect.FadeinDurationSec)
                {
                    effect.Timer.Tick();
                    effect.EffectState = EEffectState.Update;
                }
                break;
            case EEffectState.Update:
                effect.SteadyStateUpdate(e);
                if (effect.IsFixedSteadyStateDuration && e > effect.SteadyStateEffectDurationSec)
                {
                    effect.Timer.Tick();
                    effect.EffectState = EEffectState.Fadeout;
                }
                break;
            case EEffectState.Fadeout:
                effect.Fadeout(e / effect.FadeoutDurationSec * 100f);
                if (e >= effect.FadeoutDurationSec)
                {
                    effect.End();
                    effect.EffectState = EEffectState.Complete;
                }
                break;
            case EEffectState.Complete:
                effect.EffectState = EEffectState.Idle;
                break;
            default:
                throw new NotImplementedException("effect state " + (int)effect.EffectState);
        }
    }
}
