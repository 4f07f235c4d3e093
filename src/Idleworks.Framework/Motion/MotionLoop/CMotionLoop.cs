/*
 * Turns elapsed time into an amount through a curve and hands the resulting change to a
 * controller, never writing to the target itself. OnFirstFrame finds or adds that controller and
 * registers the loop; until then Run does nothing. After that OnFrame, or OnFixedStep for a rigid
 * body, calls Run, which evaluates the curve and passes the value to SetMotion. The Previous
 * fields remember the last offset, so that a plain loop sends only the difference.
 */
using System.Numerics;

namespace Idleworks.Framework.Motion.MotionLoop;

/// <summary>
/// Decorative repeating motion without clips: a curve evaluated over looping time becomes an offset of position,
/// rotation and scale of one target, handed to the target's <see cref="CMotionController"/> (shared by every loop on that
/// target). A plain loop keeps the target offset from its rest pose by exactly the curve's amount, however the frames
/// fall; an additive one moves it at a rate proportional to the curve. A loop moving a rigid body runs at the fixed step.
/// </summary>
public class CMotionLoop : Component
{
    const float ZeroSq = 1e-10f;

    public Transform? ObjectTransform;
    public RigidBody? ObjectRigidbody;
    public bool ResetController;
    public KeyframeCurve Curve = new(new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 0f))
    {
        PreWrap = CurveWrapMode.Loop,
        PostWrap = CurveWrapMode.Loop,
    };
    public CurveWrapMode MotionWrapMode = CurveWrapMode.Loop;
    public float RemapMin;
    public float RemapMax = 1f;
    public bool IsAdditive;
    public float Momentum = 1f;
    public float LoopSpeed = 1f;
    public float TimeOffset;
    public bool RandomTimeOffset;
    public Vector3 TargetPosition;
    public Vector3 TargetRotation;
    public Vector3 TargetScale = Vector3.One;
    public MotionSpace Space = MotionSpace.LocalSpace;
    public Transform? CustomSpaceTransform;
    /// <summary>
    /// When true, CallMethods runs once at most, because TriggerCounter never goes back to 0 here.
    /// </summary>
    public bool CallOnce = true;
    public CallList CallMethods = new();
    public bool RuntimeOnly = true;
    public bool PreviewAnimation;

    [NonSerialized] public CMotionController? Controller;
    [NonSerialized] public Vector3 DifferenceScale;
    [NonSerialized] public Vector3 PreviousPosition;
    [NonSerialized] public Quaternion PreviousRotation = Quaternion.Identity;
    [NonSerialized] public Vector3 PreviousScale;
    [NonSerialized] public int TriggerCounter;
    [NonSerialized] public float StartTime;
    [NonSerialized] public bool Paused;

    /// <summary>
    /// A rigid body takes precedence, so ObjectTransform is ignored when both are set.
    /// </summary>
    Transform? Target => ObjectRigidbody != null ? ObjectRigidbody.Transform : ObjectTransform;

    protected override void OnEnabled()
    {
        // Curve time restarts here but the Previous fields stay, so the next change is measured
        // from the offset already applied and not from the rest pose.
        StartTime = EngineTime.Now;
        // Dividing by LoopSpeed cancels the multiplication in EvaluateCurve, so the curve is
        // shifted by Rng.Value itself at whatever speed.
        if (RandomTimeOffset) TimeOffset = Rng.Value / LoopSpeed;
    }

    protected override void OnFirstFrame()
    {
        var target = Target;
        if (target != null)
        {
            var controller = target.Owner.GetComponent<CMotionController>();
            if (controller != null && ResetController)
            {
                Component.DestroyImmediate(controller);
                controller = null;
            }
            controller ??= target.Owner.AddComponent<CMotionController>();
            if (ObjectRigidbody != null) controller.SetRigidbody(ObjectRigidbody, this);
            else controller.SetTransform(target, this);
            Controller = controller;
            var scale = target.LocalScale;
            // TargetScale is a factor, stored here as an amount to add: rest scale 2 with factor
            // 1.5 gives 3 - 2 = 1. A factor of one gives zero, and SetMotion then skips scaling.
            DifferenceScale = TargetScale * scale - scale;
        }
        PreviousPosition = Vector3.Zero;
        PreviousRotation = Quaternion.Identity;
        PreviousScale = Vector3.Zero;
        SetWrapMode();
    }

    protected override void OnFrame()
    {
        SetWrapMode();
        if (ObjectRigidbody == null) Run();
    }

    protected override void OnFixedStep()
    {
        if (ObjectRigidbody != null) Run();
    }

    void Run()
    {
        if (Controller == null) return;
        if (Paused)
        {
            // Moves the start along with the clock, so the elapsed time stands still and Resume
            // carries on from the same point of the curve.
            StartTime += EngineTime.Delta;
            return;
        }
        // Without this return, setting the speed to 0 would make curve time 0 and pull a plain
        // loop back to the curve's start.
        if (LoopSpeed == 0f) return;
        SetMotion(EvaluateCurve());
    }

    public void Pause() => Paused = true;
    public void Resume() => Paused = false;

    public void SetWrapMode()
    {
        if (Curve.PostWrap == MotionWrapMode) return;
        Curve.PreWrap = MotionWrapMode;
        Curve.PostWrap = MotionWrapMode;
    }

    public float EvaluateCurve()
    {
        // An additive amount is added again at every step, so it is scaled by frame time: Momentum
        // 2 with a delta of 0.02 gives 0.04 per step, or 2 per second at curve value 1.
        float m = IsAdditive ? Momentum * EngineTime.Delta : Momentum;
        float time = (EngineTime.Now - StartTime + TimeOffset) * LoopSpeed;
        // Counts whole units of curve time, with one call per evaluation at most. At LoopSpeed 2
        // and no offset the first call comes after 0.5 seconds.
        if ((!CallOnce || TriggerCounter == 0) && TriggerCounter < (int)time)
        {
            TriggerCounter++;
            CallMethods.Invoke();
        }
        float v = Curve.Evaluate(time);
        if (RemapMin == 0f && RemapMax == 1f) return m * v;
        // With RemapMin 1 and RemapMax 3, a curve value of 0.5 becomes 2 before the momentum is
        // applied.
        return m * (RemapMin + (RemapMax - RemapMin) * v);
    }

    public void SetMotion() => SetMotion(EvaluateCurve());

    public void SetMotion(float t)
    {
        var target = Target;
        var controller = Controller;
        if (target == null || controller == null) return;

        if (TargetPosition.LengthSquared() >= ZeroSq)
        {
            // CustomSpace without a transform falls through to the world axes.
            var direction = Space switch
            {
                MotionSpace.LocalSpace => target.TransformDirection(TargetPosition),
                MotionSpace.CustomSpace when CustomSpaceTransform != null => CustomSpaceTransform.TransformDirection(TargetPosition),
                _ => TargetPosition,
            };
            var p = direction * t;
            // With a target of 10 along x, a curve value going from 0.2 to 0.5 sends 5 - 2 = 3, so
            // the changes always add up to the latest offset.
            controller.MovePosition(IsAdditive ? p : p - PreviousPosition);
            PreviousPosition = p;
        }

        if (TargetRotation.LengthSquared() >= ZeroSq)
        {
            var angles = Space == MotionSpace.CustomSpace && CustomSpaceTransform != null
                ? Vector3.Transform(TargetRotation, CustomSpaceTransform.Rotation)
                : TargetRotation;
            var q = Transform.EulerToQuaternion(angles * t);
            // The flag selects the controller's local rotation, multiplied on the right and so
            // turning about the target's own axes; the other spaces multiply on the left.
            controller.MoveRotation(IsAdditive ? q : q * Quaternion.Inverse(PreviousRotation), Space == MotionSpace.LocalSpace);
            PreviousRotation = q;
        }

        if (DifferenceScale.LengthSquared() >= ZeroSq)
        {
            var s = DifferenceScale * t;
            controller.Scale(IsAdditive ? s : s - PreviousScale);
            PreviousScale = s;
        }
    }
}
