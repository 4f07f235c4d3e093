/*
 * Runs a chain of callbacks for each output. OnPreCreateOutput starts the extruder, which calls
 * OnMeshCuttable when the rope is full; the blade's tween then asks for the cut, OnMeshCut brings
 * the blade back, and Press starts the press animation. The animation's trigger returns through
 * UpdateObserver to OnPressed, which raises the flag that allows the output. Each link starts the
 * next, so a step that does not call on leaves the output waiting; the branches for a missing
 * cutter or press keep the chain going. OnOutputAdded then handles counting and reporting.
 */
using System.Globalization;
using System.Numerics;
using Idleworks.Factory.Events;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Machines;

/// <summary>
/// A line's second machine: before each output a rope of dough grows, the blade swings down and cuts it, swings back
/// and the press comes down; the press animation's touch-down instant lets the machine create its candies and removes
/// the cut piece. The MachineSpeed value speeds the belts, the rope and the press.
/// </summary>
public class CCandyMachine : CMeshExturdableEntityProcessor, IObserver
{
    const int PressParamId = 0;

    public SceneObject? Cutter;
    public CMahinceProduceAnimator? ProductionAnimator;
    public ParticleSystem? CuttingEffect;
    public EProductSpecificDataId ProducedDataId;
    public ParticleSystem? DoughBladeCutEffect;
    public float BladeCutDurationSec = 0.1f;
    public ParticleSystem? BoostedMachineVfx;
    public ParticleSystem? BoostedMachineVfx2;
    [NonSerialized] public CAnimatorControllerBase? PressMachineAnimatorController;
    [NonSerialized] public Vector3 CutterInitialPosition;
    [NonSerialized] public Vector3 CutterInitialLocalEuler;
    [NonSerialized] public int TotalOutputNumber;
    [NonSerialized] public CDataRegistryEntry? DataReg;

    protected override void OnCreated()
    {
        base.OnCreated();
        PressMachineAnimatorController = GetComponentInChildren<CAnimatorControllerBase>(true);
        if (Cutter == null) return;
        CutterInitialPosition = Cutter.Transform.Position;
        // Taken before any cut has turned the blade, because ReturnBlade uses these angles as the
        // rest pose.
        CutterInitialLocalEuler = Cutter.Transform.LocalEulerAngles;
    }

    public override void InitOnce()
    {
        base.InitOnce();
        CSOA.Subscribe(CGameSubjects.AnimationBehaviourTriggerInstant, this, true);
        DataReg = CDataRegistryManager.Instance?.GetDataRegistryEntry((int)ProducedDataId);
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

    /// <summary>
    /// Sets the rope and press speeds outright from the current value, so repeated calls do not
    /// compound them. The blade's swings and the delay before its return keep their fixed times at
    /// any machine speed.
    /// </summary>
    void ApplyUpgrade(CUpgradableObjectBase upgradable)
    {
        float v = CMachineBooster.GetMachineSpeed(upgradable);
        if (BoostedMachineVfx != null)
        {
            CMachineBooster.ShowBoostedEffect(BoostedMachineVfx);
            CMachineBooster.ShowBoostedEffect(BoostedMachineVfx2);
        }
        ScaleCarrierSpeeds(v);
        MeshExtureder?.SetMachineOperationScale(v);
        var press = PressMachineAnimatorController?.mAnimator;
        if (press != null) press.Speed = v;
    }

    public override void OnPreCreateOutput()
    {
        base.OnPreCreateOutput();
        MeshExtureder?.StartExtrude();
        ProductionAnimator?.PlayProductionAnimation(0.9f * Transform.LocalScale);
    }

    public override void OnMeshCuttable(CSplineMeshExtruder extruder)
    {
        // StartCut only raises a flag that the extruder reads on a later update, so it may be
        // called from inside the extruder's own callback.
        if (Cutter == null)
        {
            extruder.StartCut();
            return;
        }
        Tween.RotateLocal(Cutter.Transform, Quaternion.Identity, BladeCutDurationSec).WithEase(EaseType.Linear)
            .OnComplete(static e => ((CSplineMeshExtruder)e).StartCut(), extruder).BindTo(Owner);
        // With the default 0.1 s swing the effect plays 0.075 s in, shortly before the blade
        // arrives.
        if (DoughBladeCutEffect != null) Tween.Delay(0.75f * BladeCutDurationSec, _playCutEffect ??= PlayCutEffect, true);
    }

    // Every cut runs these: made once, not a closure per candy.
    Action? _playCutEffect, _returnBlade, _press;

    void PlayCutEffect() => DoughBladeCutEffect?.Play();

    public override void OnMeshCut(SceneObject obj) => Tween.Delay(0.1f, _returnBlade ??= ReturnBlade, true);

    void ReturnBlade()
    {
        if (Cutter == null)
        {
            Press();
            return;
        }
        Tween.RotateLocal(Cutter.Transform, Transform.EulerToQuaternion(CutterInitialLocalEuler), 0.1f).OnComplete(_press ??= Press).BindTo(Owner);
    }

    void Press()
    {
        // With a press present, OnPressed is not called here: it waits for the animation's trigger
        // in UpdateObserver.
        if (PressMachineAnimatorController != null) PressMachineAnimatorController.SetParamValue(PressParamId, true);
        // A machine without a press creates its output as soon as the blade is back.
        else OnPressed();
    }

    public override void UpdateObserver(CObserverArgs obj)
    {
        base.UpdateObserver(obj);
        if (obj.Key != CGameSubjects.AnimationBehaviourTriggerInstant || obj is not CAnimationTriggerArgs args) return;
        if (args.TriggerKey != (int)EAnimationTriggerKeys.PressMachine || PressMachineAnimatorController == null) return;
        // The key alone does not tell which machine's press touched down, so the animator is
        // compared by reference; otherwise another press could release this machine's output.
        if (!ReferenceEquals(args.mAnimator, PressMachineAnimatorController.mAnimator)) return;
        // Cleared so that the next Press call changes the parameter from false to true again.
        PressMachineAnimatorController.SetParamValue(PressParamId, false);
        OnPressed();
    }

    void OnPressed()
    {
        ExternalSignalForOutputCreateReceived = true;
        MeshExtureder?.RemoveCutMesh();
        CuttingEffect?.Play();
    }

    // Sent at every tenth candy: the name is made once per entity type.
    string? _outputEventName;
    EEntityType? _outputEventType;

    string OutputEventName()
    {
        EEntityType? type = OwnerEntity is CProductSpecificEntity entity ? entity.EntityType : null;
        // An owner that is not a CProductSpecificEntity has a null type and gives the name
        // outputof; a changed type makes the name anew.
        if (_outputEventName == null || type != _outputEventType)
        {
            _outputEventType = type;
            _outputEventName = "outputof" + (type?.ToString() ?? "");
        }
        return _outputEventName;
    }

    public override void OnOutputAdded(SceneObject obj)
    {
        base.OnOutputAdded(obj);
        TotalOutputNumber++;
        // The registry's count decides when to report, and it is read before this candy is
        // notified below; the number sent is this machine's own total, which starts at zero with
        // the component.
        if (DataReg != null && DataReg.Count % 10 == 1)
        {
            // Eleven characters fit the longest int, -2147483648, so the buffer is large enough
            // for any total.
            Span<char> count = stackalloc char[11];
            TotalOutputNumber.TryFormat(count, out int length, provider: CultureInfo.InvariantCulture);
            CAnalyticsManager.AnalyticsManagerInstance?.LogGeneralDesignEvent(OutputEventName(), TotalOutputNumber, "output", count[..length]);
        }
        CDataRegistryManager.Instance?.NotifyDataIncrement((int)ProducedDataId, 1);
    }
}

/// <summary>The chocolate line's candy machine.</summary>
public class CChocolateMachine : CCandyMachine
{
}
