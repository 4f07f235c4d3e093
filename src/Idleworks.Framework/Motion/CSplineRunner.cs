/*
 * Moves a runner along a road spline each frame while a round is running. OnFrame picks the road,
 * turns pointer travel into a sideways command in metres from the road centre, then projects the
 * runner onto the road and writes its new position and, if asked, rotation. The command lives in
 * FilteredHorizontalCommandMagnitude, which GetUserInput writes and UpdateHeadingAndPosition
 * reads, so it holds between drags. OnLateFrame places the camera target afterwards, from the
 * position or road centre left by that step. Setup must run first, because it fills the side
 * limits and starts the ramp.
 */
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>
/// The runner-game controller: carries the character forward along the nearest of its roads at a set speed, lets a
/// horizontal drag steer it across a road of fixed width, optionally turns it with the road, and keeps a camera target
/// beside it. It acts only while the game round runs. Dragging against a side limit re-anchors the drag there, so
/// dragging back moves the runner inward at once.
/// </summary>
public class CSplineRunner : Component
{
    const float PixelsPerRoadWidth = 500f;
    const float TangentStepMeter = 0.1f;
    const int TangentSamples = 3;

    public bool IsActive = true;
    public Spline[] Splines = Array.Empty<Spline>();
    public float ForwardSpeedMeterPerSec = 10f;
    public float RoadWidthMeter = 7.2f;
    public float HorizontalSpeedAdjuster = 1f;
    public float Pix2DistanceMultiplier = 0.75f;
    public float RightCommandRampRateMeterPerSec = 15f;
    public bool AlignRotationWithSpline;
    public float RotationAlignmentSpeed = 5f;
    public bool FilterRotationEnabled;
    public int RotationFilterStepCount;
    public float RotationAligmentStepSizeMeter;
    public bool UpdateVirtualCamTarget = true;
    public bool KeepVirtualTargetRelativeToCenter;
    public Transform? VirtualCamTarget;
    public Vector3 VirtualCamOffset;

    /// <summary>
    /// Zero means "not set" only while Setup runs; a 0 passed to the setter later stays 0 and
    /// closes that side.
    /// </summary>
    [Serialized] protected float RightDistanceLimitMeter;
    [Serialized] protected float LeftDistanceLimitMeter;
    protected float Pix2Distance;
    protected Spline? Spline;
    protected NavAgent? mNavMeshAgent;
    protected bool MouseClicked;
    protected Vector3 MouseClickPosRef;
    protected float FilteredHorizontalCommandMagnitudeWhenClick;
    protected float TargetVal;
    protected CRampGeneric RightCommandRamp = new();
    protected float FilteredHorizontalCommandMagnitude;
    protected CMovingAverageFilter PosFilter = new();
    protected bool UpdateEnabled = true;
    protected bool ForwardMotionEnabled = true;
    protected bool InputIsActive = true;
    protected Vector3 CurrentSplineCenterPosition;
    protected Vector3 CurrentRightVector;
    protected float CurrentRightValue;

    protected override void OnCreated() => Setup();

    /// <summary>The set-up when the object is created: side limits left at 0 become half the road width.</summary>
    protected virtual void Setup()
    {
        mNavMeshAgent = GetComponent<NavAgent>();
        if (RightDistanceLimitMeter == 0f) RightDistanceLimitMeter = RoadWidthMeter * 0.5f;
        if (LeftDistanceLimitMeter == 0f) LeftDistanceLimitMeter = RoadWidthMeter * 0.5f;
        Pix2Distance = Pix2DistanceMultiplier * RoadWidthMeter / PixelsPerRoadWidth;
        // The rate is copied here, so a later change to RightCommandRampRateMeterPerSec does not
        // reach the running ramp.
        RightCommandRamp = new CRampGeneric { RampRate = RightCommandRampRateMeterPerSec };
        RightCommandRamp.Start(0f);
        PosFilter.SetLength(1);
        if (Splines.Length == 0) Log.Error("CSplineRunner on " + Name + " has no road to follow");
    }

    /// <summary>
    /// Offsets are positive to the right, and the left limit is stored as a positive distance and
    /// negated here. With both limits at 3.6, an input of 5 gives 3.6 and -5 gives -3.6. Math.Clamp
    /// throws if the negated left limit exceeds the right one.
    /// </summary>
    public virtual float RightLimiter(float val) => Math.Clamp(val, -LeftDistanceLimitMeter, RightDistanceLimitMeter);

    static bool IsRoundRunning() => CGameManagerBase.Instance is { } round && Component.Exists(round) && round.GetIsGameRunning();

    protected override void OnFrame()
    {
        if (!IsRoundRunning() || !IsActive || !UpdateEnabled) return;
        ChooseSpline();
        // Recomputed each frame so that changes to the width or multiplier take effect during
        // play; the side limits do not follow the width this way. The defaults give 0.75 * 7.2 /
        // 500 = 0.0108 m per pixel.
        Pix2Distance = Pix2DistanceMultiplier * RoadWidthMeter / PixelsPerRoadWidth;
        GetUserInput();
        UpdateHeadingAndPosition();
    }

    protected override void OnLateFrame()
    {
        // Neither IsActive nor UpdateEnabled is checked, so the target is still placed while the
        // runner's own update is off; relative to the centre, it then uses the last centre
        // computed.
        if (!IsRoundRunning() || !UpdateVirtualCamTarget || VirtualCamTarget == null) return;
        var anchor = KeepVirtualTargetRelativeToCenter ? CurrentSplineCenterPosition : Transform.Position;
        VirtualCamTarget.Position = anchor + VirtualCamOffset;
    }

    /// <summary>The road whose nearest point is closest to the runner (the first of equals); kept while any road is unready.</summary>
    void ChooseSpline()
    {
        if (Splines.Length == 0) return;
        // All roads are checked before any is measured, since a partial comparison could pick a
        // far road merely because the near one is not ready.
        foreach (var s in Splines)
            if (!Component.Exists(s) || !s.IsInitialized) return;
        var pos = Transform.Position;
        float best = float.MaxValue;
        foreach (var s in Splines)
        {
            float d = Vector3.Distance(s.PositionAtFast(s.NearestTf(pos)), pos);
            if (d < best)
            {
                best = d;
                Spline = s;
            }
        }
    }

    public virtual void GetUserInput()
    {
        if (!InputIsActive) return;
        var input = EngineRuntime.Current.Input;
        var pointer = new Vector3(input.PointerPosition, 0f);
        if (input.PointerDown)
        {
            Anchor(pointer);
            return;
        }
        if (input.PointerUp)
        {
            // Only the drag ends; the command keeps its value, so the runner holds its place
            // across the road after release.
            MouseClicked = false;
            return;
        }
        if (!MouseClicked) return;
        // The goal counts from the command held at the press, not from the road centre. Pressed at
        // X 300 with a command of 1 m, a pointer at 400 gives 1 + 100 * 0.0108 = 2.08 m.
        float goal = FilteredHorizontalCommandMagnitudeWhenClick + (pointer.X - MouseClickPosRef.X) * HorizontalSpeedAdjuster * Pix2Distance;
        // Closes half the remaining gap per frame, whatever the frame time: from 1 towards 2.08 it
        // goes to 1.54, then 1.81.
        TargetVal += (goal - TargetVal) * 0.5f;
        RightCommandRamp.SetTargetVal(TargetVal);
        float v = RightCommandRamp.Update();
        FilteredHorizontalCommandMagnitude = RightLimiter(v);
        // Exact comparison is sound here because the clamp returns an in-range value unchanged.
        if (FilteredHorizontalCommandMagnitude != v)
        {
            // Held at a side: the drag starts again from here, so that dragging back acts at once.
            MouseClickPosRef = pointer;
            FilteredHorizontalCommandMagnitudeWhenClick = FilteredHorizontalCommandMagnitude;
            // The ramp is pulled back to the limit too; otherwise it would first have to return
            // from beyond the limit before the runner moved inward.
            RightCommandRamp.SetCurrentVal(FilteredHorizontalCommandMagnitude);
        }
    }

    void Anchor(Vector3 pointer)
    {
        MouseClickPosRef = pointer;
        MouseClicked = true;
        // Taking the present command as the base means a new press causes no sideways jump by
        // itself.
        FilteredHorizontalCommandMagnitudeWhenClick = FilteredHorizontalCommandMagnitude;
        // The ramp is stepped only during a drag: its first step must not cover the time since the last one.
        RightCommandRamp.Timer.Tick();
    }

    void UpdateHeadingAndPosition()
    {
        var spline = Spline;
        if (spline == null || !spline.IsInitialized) return;
        var tr = Transform;
        var pos = tr.Position;
        float tf = spline.NearestTf(pos);
        CurrentSplineCenterPosition = spline.PositionAtFast(tf);
        var forward = MotionVector.NormalizedOrZero(CSplineHelper.GetFilteredTangent(spline, tf, TangentStepMeter, TangentSamples));
        var right = CSplineHelper.GetFilteredRight(spline, tf, TangentStepMeter, TangentSamples);
        // Flattened and normalised again, so that steering does not change height and one metre of
        // command is one metre along the ground, even on a banked road.
        right.Y = 0f;
        right = MotionVector.NormalizedOrZero(right);

        // The signed distance from the road centre, positive to the right; only the difference
        // from the command is applied below.
        float now = Vector3.Dot(right, pos - CurrentSplineCenterPosition);
        float dt = EngineTime.Delta;
        // With forward motion off the step is 0, but steering across the road still works.
        float step = dt * ForwardSpeedMeterPerSec * (ForwardMotionEnabled ? 1f : 0f);
        var candidate = pos + forward * step + right * (FilteredHorizontalCommandMagnitude - now);
        // Clamped again because limits can change with no drag in progress. With command and
        // offset both 3.6, a right limit just set to 2 and forward square to right, d is 2 and the
        // runner shifts 1.6 m left.
        float d = RightLimiter(Vector3.Dot(right, candidate - CurrentSplineCenterPosition));
        CurrentRightVector = right;
        CurrentRightValue = d;

        PosFilter.AddSample(pos + forward * step + right * (d - now));
        var filtered = PosFilter.Compute();
        if (mNavMeshAgent != null && mNavMeshAgent.IsActiveAndEnabled) mNavMeshAgent.NextPosition = filtered;
        tr.Position = filtered;

        if (!AlignRotationWithSpline) return;
        Quaternion target;
        if (FilterRotationEnabled)
            target = Transform.LookRotation(CSplineHelper.GetFilteredTangent(spline, tf, RotationAligmentStepSizeMeter, RotationFilterStepCount), Vector3.UnitY);
        else
            target = Quaternion.Inverse(spline.Transform.Rotation) * Transform.LookRotation(spline.TangentAtFast(tf), spline.UpAtFast(tf));
        // The turn covers a share of the remaining angle: 0.02 s at speed 5 gives 0.1. The clamp
        // at 1 keeps a long frame from overshooting the target.
        tr.Rotation = Quaternion.Lerp(tr.Rotation, target, Math.Clamp(dt * RotationAlignmentSpeed, 0f, 1f));
    }


    public void SetUpdateEnabled(bool val)
    {
        bool wasEnabled = UpdateEnabled;
        UpdateEnabled = val;
        // Re-anchors only on the change from off to on with the pointer held, so pointer travel
        // made while updates were off is not applied as one large drag.
        if (!wasEnabled && val && EngineRuntime.Current.Input.PointerHeld)
            Anchor(new Vector3(EngineRuntime.Current.Input.PointerPosition, 0f));
    }

    public bool GetUpdateEnabled() => UpdateEnabled;
    public void SetUserInputIsEnabled(bool is_enabled) => InputIsActive = is_enabled;
    public void SetForwardMotionEnabled(bool val) => ForwardMotionEnabled = val;
    public bool GetForwardMotionEnabled(bool val) => ForwardMotionEnabled;
    public void SetMouseClicked(bool status)
    {
        // Starts a drag at the current pointer position without a press event, as if the pointer
        // had just gone down there.
        if (status) Anchor(new Vector3(EngineRuntime.Current.Input.PointerPosition, 0f));
        else MouseClicked = false;
    }
    public float GetCurrentRightValue() => CurrentRightValue;
    public void SetLeftDistanceLimitMeter(float val) => LeftDistanceLimitMeter = val;
    public float GetLeftDistanceLimitMeter() => LeftDistanceLimitMeter;
    public void SetRightDistanceLimitMeter(float val) => RightDistanceLimitMeter = val;
    public float GetRightDistanceLimitMeter() => RightDistanceLimitMeter;

    public void SetNavmeshAgentEnabled(bool val)
    {
        if (mNavMeshAgent != null) mNavMeshAgent.Enabled = val;
    }

    /// <summary>
    /// False both when there is no agent and when the agent is disabled.
    /// </summary>
    public bool GetNavmeshAgentEnabled() => mNavMeshAgent != null && mNavMeshAgent.Enabled;
}
