using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Moves its object along one spline at a constant speed, keeping its sideways offset from the spline and limiting how
/// fast its heading turns. Without a navigation agent it places the object on the spline plus the offset; with one it
/// moves the agent by relative steps, so the walkable area still holds it. The frame used is the spline's distance-based
/// one: a flattened tangent averaged over two metres, the spline's up and their right.
/// </summary>
public class CSplineFollower : Component
{
    public enum ESplineState
    {
        Init = 0,
        Ready = 1,
    }

    public enum EPathFollowMode
    {
        FollowSplineTangent = 0,
        FollowSceneObjectForward = 1,
    }

    // The heading is left unfiltered for the first updates, while the follower settles onto the spline.
    const int UnfilteredUpdates = 100;
    const float RightRampRate = 20f;

    public Spline? Spline;
    public float SpeedMeterPerSec = 10f;
    public float TurnRateDegPerSec = 60f;
    public bool UseSplineForward;
    public bool AlignWithSplineTangent;
    public NavAgent? mNavMeshAgent;
    public float RightDistanceFromSpline;
    public float Tf;
    public float Distance;
    public float LimitDistanceRightFromSpline = 10f;

    [NonSerialized] public ESplineState SplineState = ESplineState.Init;
    [NonSerialized] public float SplineLengthMeters;
    [NonSerialized] public int UpdateCount;
    [NonSerialized] public Vector3 PrevForward;
    [NonSerialized] public EPathFollowMode NextPathMode = EPathFollowMode.FollowSplineTangent;
    [NonSerialized] public float MoveRightCmdVal;
    [NonSerialized] public float RightDistanceFromSplineCmd;
    [NonSerialized] public CRampGeneric RightRamp = new();

    protected override void OnFirstFrame()
    {
        RightRamp = new CRampGeneric { RampRate = RightRampRate };
        RightRamp.Start(0f);
        if (Spline == null) Log.Error("CSplineFollower on " + Name + " has no spline to follow");
    }

    public bool IsSplineReady() => SplineState == ESplineState.Ready;

    public bool IsSplineInit() => Component.Exists(Spline) && Spline!.IsInitialized;

    public void CopyTo(CSplineFollower other)
    {
        other.Spline = Spline;
        other.Distance = Distance;
        other.RightDistanceFromSpline = RightDistanceFromSpline;
    }

    /// <summary>
    /// A sideways command: the agent steps <paramref name="val"/> metres to the side once, in the next update (one call
    /// is one step, not a drift every frame); the clamped sideways target follows in <see cref="RightRamp"/>.
    /// </summary>
    public void MoveLeft(float val)
    {
        MoveRightCmdVal = val;
        RightDistanceFromSplineCmd = Math.Clamp(RightDistanceFromSplineCmd + val, -LimitDistanceRightFromSpline, LimitDistanceRightFromSpline);
        RightRamp.SetTargetVal(RightDistanceFromSplineCmd);
    }

    public Vector3 GetTangent()
    {
        if (Spline == null || mNavMeshAgent == null) return Vector3.Zero;
        float tf = Spline.NearestTf(mNavMeshAgent.NextPosition);
        return Spline.Transform.InverseTransformDirection(Spline.TangentAt(tf));
    }

    public void GetPathParamsFromPostion(out Vector3 tangent, out Vector3 right, out float distance, out float tf)
    {
        tangent = right = Vector3.Zero;
        distance = tf = 0f;
        if (Spline == null || mNavMeshAgent == null) return;
        tf = Spline.NearestTf(mNavMeshAgent.NextPosition);
        ComputePathVectors(tf * Spline.Length, out tangent, out right, true);
        distance = Spline.TfToDistance(tf);
    }

    public void UpdatePositionByNavMeshAgent()
    {
        GetPathParamsFromPostion(out var tangent, out _, out _, out _);
        mNavMeshAgent?.Move(tangent * SpeedMeterPerSec * EngineTime.Delta);
    }

    public void ComputePathVectors(out Vector3 spline_tangent, out Vector3 spline_right, bool interp) =>
        ComputePathVectors(Distance, out spline_tangent, out spline_right, interp);

    void ComputePathVectors(float d, out Vector3 spline_tangent, out Vector3 spline_right, bool interp)
    {
        var spline = Spline!;
        var tangent = spline.TangentAtDistance(d);
        if (interp)
        {
            tangent += spline.TangentAtDistance(d - 0.5f) + spline.TangentAtDistance(d - 1f) +
                       spline.TangentAtDistance(d + 0.5f) + spline.TangentAtDistance(d + 1f);
            tangent /= 5f;
        }
        tangent.Y = 0f;
        spline_tangent = MotionVector.NormalizedOrZero(tangent);
        var up = spline.UpAtFast(Tf);
        spline_right = MotionVector.NormalizedOrZero(Vector3.Cross(spline_tangent, up));
    }

    protected override void OnFrame()
    {
        if (SplineState == ESplineState.Init)
        {
            if (!IsSplineInit()) return;
            SplineLengthMeters = Spline!.Length;
            SplineState = ESplineState.Ready;
            return;
        }
        UpdatePosition();
    }

    void UpdatePosition()
    {
        var spline = Spline!;
        var tr = Transform;
        float t = spline.NearestTf(tr.Position);
        if (t >= 1f && spline.Closed) t = 0f;
        Distance = spline.TfToDistance(t);
        Tf = spline.DistanceToTf(Distance);

        ComputePathVectors(Distance, out var tangent, out var right, true);
        var up = MotionVector.NormalizedOrZero(Vector3.Cross(right, tangent));
        if (UpdateCount > 0) RightDistanceFromSpline = Vector3.Dot(right, tr.Position - spline.PositionAtDistance(Distance));

        var heading = UseSplineForward ? tangent : tr.Forward;
        if (UpdateCount > UnfilteredUpdates) heading = FilterForward(heading, PrevForward, up);

        float dt = EngineTime.Delta;
        float step = dt * SpeedMeterPerSec * Vector3.Dot(tangent, heading);
        Distance += step;
        Tf = spline.DistanceToTf(Distance);
        var p = spline.PositionAtDistance(Distance);

        if (mNavMeshAgent != null)
        {
            if (mNavMeshAgent.IsActiveAndEnabled)
            {
                RightRamp.Update();
                float side = dt * SpeedMeterPerSec * Vector3.Dot(right, heading) + MoveRightCmdVal;
                MoveRightCmdVal = 0f;
                mNavMeshAgent.Move(tangent * step + right * side);
            }
        }
        else
        {
            tr.Position = p + right * RightDistanceFromSpline;
        }

        if (AlignWithSplineTangent) tr.LookAt(tr.Position + heading);
        if (Distance > SplineLengthMeters) Distance -= SplineLengthMeters;

        PrevForward = heading;
        bool followTangent = NextPathMode == EPathFollowMode.FollowSplineTangent;
        UseSplineForward = followTangent;
        AlignWithSplineTangent = followTangent;
        UpdateCount++;
    }

    /// <summary>The heading, or the previous one turned toward it at <see cref="TurnRateDegPerSec"/> when it turns faster.</summary>
    Vector3 FilterForward(Vector3 forward, Vector3 prev_forward, Vector3 up_vec)
    {
        float a = CMath.AngleBetweenVectors360(prev_forward, forward, up_vec);
        if (a > 180f) a -= 360f;
        float dt = EngineTime.Delta;
        if (dt > 0f && MathF.Abs(a / dt) >= TurnRateDegPerSec)
        {
            NextPathMode = EPathFollowMode.FollowSceneObjectForward;
            float sign = a >= 0f ? 1f : -1f;
            return CMath.RotateVec(prev_forward, up_vec, sign * TurnRateDegPerSec * dt);
        }
        NextPathMode = EPathFollowMode.FollowSplineTangent;
        return forward;
    }

}
