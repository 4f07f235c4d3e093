/*
 * Measures movement against a pose that Initialize records once, called from whichever engine hook
 * ExecuteOn selects. Without UseRoutine, OnFrame polls ThresholdMet, latches IsTrigged, lets Delay
 * run out, then fires and disables the component. With UseRoutine, Initialize starts
 * CrWatchAndFire, which does the waiting and firing instead.
 */
using System.Collections;
using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// Fires its action list once the watched transform has moved at least <see cref="DistanceThreshold"/> metres or turned
/// at least <see cref="AngleThreshold"/> degrees from the pose recorded at <see cref="ExecuteOn"/>, then switches itself
/// off. A threshold of 0 or less is off; with both off it never fires.
/// </summary>
public class CEventTriggerTransform : CSceneTriggerBase
{
    public Transform? ObjectTransform;
    public float DistanceThreshold = -1f;
    public float AngleThreshold = -1f;
    public EEventFuntionType ExecuteOn = EEventFuntionType.Started;
    [NonSerialized] public bool Initialized;
    [NonSerialized] public bool IsTrigged;
    [NonSerialized] public Vector3 StartPosition;
    [NonSerialized] public Quaternion StartRotation;

    /// <summary>
    /// Set once the routine has taken over the watching, so that OnFrame does not fire the same
    /// actions a second time.
    /// </summary>
    bool _frameHandlingOff;

    protected override void OnCreated()
    {
        ObjectTransform ??= Transform;
        if (ExecuteOn == EEventFuntionType.Created) Initialize();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (ExecuteOn == EEventFuntionType.Enabled) Initialize();
    }

    protected override void OnFirstFrame()
    {
        if (ExecuteOn == EEventFuntionType.Started) Initialize();
    }

    protected override void OnLateFrame()
    {
        if (ExecuteOn == EEventFuntionType.LateFrame) Initialize();
    }

    protected override void OnDisabled()
    {
        if (ExecuteOn == EEventFuntionType.Disabled) Initialize();
    }

    protected override void OnDestroyed()
    {
        if (ExecuteOn == EEventFuntionType.Destroyed) Initialize();
    }

    public void Initialize()
    {
        // Hooks such as OnEnabled and OnLateFrame can call this repeatedly; the guard keeps the
        // first pose and prevents a second routine.
        if (Initialized) return;
        if (ExecuteOn == EEventFuntionType.Disabled) Log.Warning("Gere " + ExecuteOn);
        Initialized = true;
        var watched = ObjectTransform ?? Transform;
        StartPosition = watched.Position;
        StartRotation = watched.Rotation;
        if (!UseRoutine) return;
        RunRoutine(CrWatchAndFire(), replaceHost: false);
        _frameHandlingOff = true;
    }

    protected override void OnFrame()
    {
        if (ExecuteOn == EEventFuntionType.Frame) Initialize();
        if (_frameHandlingOff) return;
        // The delay is counted from the frame after the threshold is met. With Delay 0.5, Duration
        // 0 and frames of 0.2 s, three frames raise Duration to 0.6 and the fourth fires.
        if (IsTrigged)
        {
            if (Delay <= Duration)
            {
                Fire();
                Enabled = false;
            }
            else Duration += FrameDelta;
            return;
        }
        if (ThresholdMet()) IsTrigged = true;
    }

    bool ThresholdMet()
    {
        var watched = ObjectTransform ?? Transform;
        if (DistanceThreshold > 0f && Vector3.Distance(StartPosition, watched.Position) >= DistanceThreshold) return true;
        return AngleThreshold > 0f && AngleBetween(StartRotation, watched.Rotation) >= AngleThreshold;
    }

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float AngleBetween(Quaternion p, Quaternion q)
    {
        // A quaternion and its negation are the same rotation, hence Abs; Min keeps rounding above
        // 1 from making Acos return NaN.
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(p, q)), 1f);
        // The dot product is the cosine of half the angle: a 90 degree turn gives about 0.707,
        // Acos gives 45 degrees, doubled to 90. Turns under roughly 0.16 degrees count as 0.
        return d > 0.999999f ? 0f : 2f * MathF.Acos(d) * CMath.Rad2Deg;
    }

    IEnumerator CrWatchAndFire()
    {
        while (!ThresholdMet()) yield return null;
        yield return Wait.Seconds(Delay);
        Fire();
    }

    public void CancelEvents()
    {
        if (UseRoutine) CancelRoutines();
        else Enabled = false;
    }
}
