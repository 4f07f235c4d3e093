using System.Collections;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// Fires its action list at a lifecycle point of its own component, after <see cref="CSceneTriggerBase.Delay"/>.
/// A one-shot point (created, enabled, started) with a frame-counted delay switches to counting every frame until it
/// fires; a repeating trigger at a per-step point fires on every step once the delay has passed.
/// </summary>
public class CEventTriggerEvent : CSceneTriggerBase
{
    public EEventFuntionType ExecuteOn = EEventFuntionType.Started;
    [NonSerialized] EEventFuntionType ExecuteOnTmp;
    public bool SingleUseOnly = true;
    [NonSerialized] public bool IsEventsFired;

    public CEventTriggerEvent() => Delay = -1f;

    protected override void OnCreated()
    {
        ExecuteOnTmp = ExecuteOn;
        if (ExecuteOn == EEventFuntionType.Created) OneShotPoint();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Duration = 0f;
        if (SingleUseOnly && IsEventsFired)
        {
            Enabled = false;
            return;
        }
        if (ExecuteOn == EEventFuntionType.Enabled) OneShotPoint();
    }

    protected override void OnFirstFrame()
    {
        if (ExecuteOn == EEventFuntionType.Started) OneShotPoint();
    }

    protected override void OnFixedStep()
    {
        if (ExecuteOn == EEventFuntionType.FixedStep) StartInvoke();
    }

    protected override void OnFrame()
    {
        if (ExecuteOn == EEventFuntionType.Frame) StartInvoke();
    }

    protected override void OnLateFrame()
    {
        if (ExecuteOn == EEventFuntionType.LateFrame) StartInvoke();
    }

    protected override void OnDisabled()
    {
        ExecuteOn = ExecuteOnTmp;
        if (ExecuteOn == EEventFuntionType.Disabled) StartInvoke();
    }

    protected override void OnDestroyed()
    {
        if (ExecuteOn == EEventFuntionType.Destroyed) StartInvoke();
    }

    void OneShotPoint()
    {
        if (!UseRoutine && Delay > 0f) ExecuteOn = EEventFuntionType.Frame;
        else StartInvoke();
    }

    public void StartInvoke()
    {
        if (SingleUseOnly && IsEventsFired) return;
        if (UseRoutine)
        {
            RunRoutine(CrFire(), replaceHost: true);
            return;
        }
        if (Delay <= Duration)
        {
            IsEventsFired = true;
            Fire();
        }
        else Duration += ExecuteOn == EEventFuntionType.FixedStep ? EngineTime.FixedDelta : FrameDelta;
    }

    IEnumerator CrFire()
    {
        yield return Wait.Seconds(Delay);
        IsEventsFired = true;
        Fire();
    }

    public void CancelEvents()
    {
        if (UseRoutine) CancelRoutines();
    }
}
