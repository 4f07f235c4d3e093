using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Base of the scripted virtual-camera moves: a move advances a normalised time by <see cref="Speed"/> per second
/// through <see cref="Curve"/> (ease in and out by default), after <see cref="InDelay"/>, and invokes
/// <see cref="CallMethods"/> <see cref="OutDelay"/> seconds after it has finished. With <see cref="UseMainCamera"/> the
/// move works on the level's main follow-offset and aim components, taken from the round controller before the first
/// frame; otherwise the owner hands them over with <see cref="SetCamera"/>.
/// </summary>
/// <remarks>
/// <see cref="UseScaledTime"/> means the opposite of its name: true advances a move on the unscaled frame time, false
/// on the scaled one. The name is kept because level data sets it.
/// </remarks>
public class CVirtualCamMoveAction : Component, IObserver
{
    [NonSerialized] protected VirtualCameraFollow? VirtualCamTransposer;
    [NonSerialized] protected VirtualCameraAim? VirtualCamCompose;

    /// <summary>Progress over normalised time.</summary>
    public KeyframeCurve Curve = KeyframeCurve.SmoothStep(0f, 0f, 1f, 1f);

    public bool StartOnEnabled;

    /// <summary>Normalised time per second: a move lasts 1 / Speed seconds.</summary>
    public float Speed = 1f;

    public float InDelay;
    public float OutDelay;
    public bool UseScaledTime;
    public CallList CallMethods = new();
    public bool UseMainCamera = true;

    public virtual void UpdateObserver(CObserverArgs obj)
    {
    }

    protected override void OnFirstFrame()
    {
        if (!UseMainCamera) return;
        var round = CGameManagerBase.Instance;
        if (!Exists(round)) return;
        VirtualCamTransposer = round!.mVirtualCamTransposer;
        VirtualCamCompose = round.mVirtualCamComposer;
    }

    public virtual void SetCamera(VirtualCameraFollow? transposer, VirtualCameraAim? composer)
    {
        VirtualCamTransposer = transposer;
        VirtualCamCompose = composer;
    }

    public virtual void ForceStart()
    {
    }

    protected override void OnDestroyed()
    {
    }

    /// <summary>The frame time a move advances by (see the remark on <see cref="UseScaledTime"/>).</summary>
    protected float MoveDelta => UseScaledTime ? EngineTime.UnscaledDelta : EngineTime.Delta;
}
