/*
 * Turns one vector toward another over many frames, changing direction and length together. Start
 * sets the state, then each Update advances CurrentVector by one frame's share of the rate through
 * RotateTowards. Call Update once per frame, because its step comes from EngineTime.Delta.
 */
using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>A vector turned toward a target at a fixed angular rate, one step per call of <see cref="Update"/>.</summary>
public class CVectorRotator
{
    public float RotationRateDegPerSec;
    public Vector3 CurrentVector;
    public Vector3 TargetVector;

    const float DegToRad = 0.017453292f;

    public void Start(Vector3 from, Vector3 to, float rotate_rate_deg_per_sec)
    {
        CurrentVector = from;
        TargetVector = to;
        RotationRateDegPerSec = rotate_rate_deg_per_sec;
    }

    /// <summary>Within about 11.5 degrees of the target the target itself is returned (the current vector stays).</summary>
    public Vector3 Update()
    {
        // 0.98 is the cosine of about 11.5 degrees. A near-zero vector normalizes to zero, giving
        // a dot of 0, so it goes on to the step below.
        if (Vector3.Dot(Normalized(CurrentVector), Normalized(TargetVector)) >= 0.98f) return TargetVector;
        // The same number limits the turn in degrees and the length change in units: 90 deg/s over
        // 0.02 s allows 1.8 of each.
        float step = EngineTime.Delta * RotationRateDegPerSec;
        CurrentVector = RotateTowards(CurrentVector, TargetVector, step * DegToRad, step);
        return CurrentVector;
    }

    public bool GetIsReachedToTarget(float eps) => Vector3.Distance(CurrentVector, TargetVector) <= eps;

    static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians, float maxMagnitude)
    {
        float lenA = current.Length(), lenB = target.Length();
        // A near-zero vector has no usable direction, so the step is a straight move that cannot
        // pass the target.
        if (lenA <= 1e-5f || lenB <= 1e-5f)
        {
            var d = target - current;
            float dist = d.Length();
            return dist <= maxMagnitude || dist == 0f ? target : current + d / dist * maxMagnitude;
        }
        var a = current / lenA;
        var b = target / lenB;
        // Rounding can push the dot just past 1 or -1, where Acos would return NaN.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        float turn = MathF.Min(maxRadians, angle);
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite vectors: any perpendicular axis turns the shortest way.
            axis = Vector3.Cross(a, MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }
        var dir = Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), turn));
        float len = lenA + Math.Clamp(lenB - lenA, -maxMagnitude, maxMagnitude);
        return dir * len;
    }
}
