/*
 * Alternates between making a bucket and pouring into it, with
 * ExternalSignalForOutputCreateReceived as the gate. InitOnce opens the gate for the first bucket,
 * OnOutputAdded closes it, and OnPourComplete opens it again. In between, OnSplineTrigger pauses
 * the output belt and starts the pipe's pulse, and OnPipeEffectComplete starts the pour after the
 * pulse's last shape. A path that pauses the belt must end in OnPourComplete, or the belt stays
 * still and the gate stays closed. Separately, OnUpdate drives the mixer and the body feedback
 * while the machine can run.
 */
using System.Numerics;
using Idleworks.Factory.Events;
using Idleworks.Factory.Items;
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Machines;

/// <summary>
/// A line's first machine: ingredients ride in and become an empty dough bucket; on the way out the bucket stops under
/// the pipe, the pipe pulses, the stream fills it and the belt moves on. The next bucket is made only after this pour.
/// The MachineSpeed value speeds the belts, the pipe and the pour; its level fraction the mixer and the carve effect.
/// </summary>
public class CDoughMachine : CInputOutputMachineEntityProcessor
{
    public SceneObject? Mixer;
    public float MixerRotationRateDegPerSec = 90f;
    public CShakeScaleAnim? BodyAnim;
    public ParticleSystem? DoughCarveEffect;
    public ParticleSystem? BoostedMachine;
    public float CarveEffectSimulationSpeedInitialValue = 0.5f;
    [NonSerialized] public CBlendShapeDelayedAnimator? BlendShapeDelayedAnimator;
    [NonSerialized] public CPouringController? PourController;
    [NonSerialized] public float PourTimeScale = 1f;
    [NonSerialized] public float CarveEffectSimulationSpeed;
    [NonSerialized] public float MixerRotation;
    /// <summary>
    /// True from the moment a bucket stops under the pipe until its pour ends; pipe callbacks
    /// outside that span are ignored.
    /// </summary>
    [NonSerialized] public bool DistanceTriggerReceived;
    [NonSerialized] public CStackabeObjectBase? CurrentFillObject;

    protected override void OnCreated()
    {
        base.OnCreated();
        BlendShapeDelayedAnimator = GetComponentInChildren<CBlendShapeDelayedAnimator>(true);
        PourController = GetComponentInChildren<CPouringController>(true);
        if (BlendShapeDelayedAnimator != null) BlendShapeDelayedAnimator.OnCompleteEvent += OnPipeEffectComplete;
        MixerRotation = MixerRotationRateDegPerSec;
        CarveEffectSimulationSpeed = CarveEffectSimulationSpeedInitialValue;
    }

    public override void InitOnce()
    {
        base.InitOnce();
        OutputObjectCarrier?.AddSplineTrigger(OnSplineTrigger);
        ExternalSignalForOutputCreateReceived = true;
    }

    public override void OnUpgradableInit(CUpgradableObjectBase upgradable)
    {
        base.OnUpgradableInit(upgradable);
        ApplyUpgrade(upgradable);
    }

    public override void OnUpgradableUpgraded(CUpgradableObjectBase upgradable)
    {
        base.OnUpgradableUpgraded(upgradable);
        ApplyUpgrade(upgradable);
    }

    void ApplyUpgrade(CUpgradableObjectBase upgradable)
    {
        float v = CMachineBooster.GetMachineSpeed(upgradable);
        // A boosted machine mixes and carves as at the top level, whatever the upgrade.
        float t = CMachineBooster.GetIsBoosting() ? 1f : Math.Clamp(upgradable.GetTf(), 0f, 1f);
        CMachineBooster.ShowBoostedEffect(BoostedMachine);
        ScaleCarrierSpeeds(v);
        BlendShapeDelayedAnimator?.SetTimeScale(v);
        PourTimeScale = v;
        // At t = 1 the mixer turns twice as fast, 180 instead of 90 degrees per second by default,
        // and the carve effect reaches 1.4. Halfway, the effect's speed is 0.5 + 0.5 * 0.9 = 0.95.
        MixerRotation = MixerRotationRateDegPerSec + t * MixerRotationRateDegPerSec;
        CarveEffectSimulationSpeed = CarveEffectSimulationSpeedInitialValue + t * (1.4f - CarveEffectSimulationSpeedInitialValue);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (GetIsMachineRunnable())
        {
            // Scaled by frame time and converted to radians: at 90 degrees per second a 0.02 s
            // frame turns the mixer 1.8 degrees.
            if (Mixer != null)
                Mixer.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MixerRotation * EngineTime.Delta * MathF.PI / 180f);
            GiveProductionFeedback();
        }
        else if (DoughCarveEffect != null && DoughCarveEffect.IsPlaying) DoughCarveEffect.Stop();
    }

    /// <summary>
    /// Called on each update while the machine can run; StartAnimation ignores calls during a
    /// running pulse, and the effect is started only when it is not playing.
    /// </summary>
    public virtual void GiveProductionFeedback()
    {
        BodyAnim?.StartAnimation();
        if (DoughCarveEffect != null && !DoughCarveEffect.IsPlaying)
        {
            DoughCarveEffect.SimulationSpeed = CarveEffectSimulationSpeed;
            DoughCarveEffect.Play();
        }
    }

    public override void OnOutputAdded(SceneObject obj)
    {
        base.OnOutputAdded(obj);
        ExternalSignalForOutputCreateReceived = false;
    }

    public override void OnPostCreateOutput() => base.OnPostCreateOutput();

    void OnSplineTrigger(CSplineCarrierTrigger trigger, CStackabeObjectBase obj)
    {
        // Checked before the belt is paused, since nothing would resume it for an object that
        // starts no pour.
        if (obj is not CDoughBase)
        {
            Log.Error("not fillable trigger detected");
            return;
        }
        OutputObjectCarrier?.PauseMotion();
        DistanceTriggerReceived = true;
        BlendShapeDelayedAnimator?.StartAnimate();
        if (Log.Writes(LogLevel.Info)) Log.Info("Motion Paused");
        CurrentFillObject = obj;
    }

    public void OnPipeEffectComplete(int key)
    {
        var shapes = BlendShapeDelayedAnimator?.GetBlendShapeController()?.GetBlendShapeCount() ?? 0;
        // The key is the index of the shape that finished: with four shapes only key 3 goes on. A
        // missing animator or controller counts as zero shapes, which no index from 0 up can
        // match.
        if (key + 1 != shapes || !DistanceTriggerReceived) return;
        BlendShapeDelayedAnimator!.StopAnimate();
        if (PourController == null || CurrentFillObject is not IDoughFillable bucket)
        {
            OnPourComplete(null);
            return;
        }
        // Three quarters of the wait time go to the narrowing stream and one quarter to the
        // filling bucket. With a wait of 2 s and a time scale of 2 that is 0.75 s and 0.25 s.
        PourController.Pour(OutputPostCreateWaitTimeSec * 0.75f / PourTimeScale, OutputPostCreateWaitTimeSec * 0.25f / PourTimeScale, 5f, bucket, _onPourComplete ??= OnPourComplete);
    }

    Action<CPouringController>? _onPourComplete;

    void OnPourComplete(CPouringController? controller)
    {
        DistanceTriggerReceived = false;
        OutputObjectCarrier?.ResumeMotion();
        if (Log.Writes(LogLevel.Info)) Log.Info("Motion Resumed");
        ExternalSignalForOutputCreateReceived = true;
    }
}
