/*
 * Turns a point in time into a value on a tween's target, using per-tween state that is pooled and
 * reused. TweenSystem adds each frame's delta to Elapsed and calls Goto, which captures the start
 * values on first use, splits the time into a cycle and a fraction, eases the fraction and lets
 * Apply write the result. A sequence goes through DriveSequence and DriveEntries instead, which
 * call Goto on the child tweens with times relative to their own starts. Because instances are
 * reused, a stored reference counts only while the Version saved beside it still matches.
 */
using System.Numerics;

namespace Idleworks.Engine.Tweens;

/// <summary>
/// Selects which fields a tween uses. CaptureStart and Apply both switch on it without a default
/// case, so a new kind missing from either does nothing there and raises no error.
/// </summary>
internal enum TweenKind
{
    Timer,
    FloatValue,
    FloatProperty,
    VectorProperty,
    ColorProperty,
    Move,
    MoveLocal,
    Rotate,
    RotateLocal,
    AddLocalEuler,
    Scale,
    PunchScale,
    PunchPosition,
    ShakeScale,
    ShakePosition,
    Jump,
    JumpLocal,
    Sequence,
}

/// <summary>
/// One item on a sequence's timeline: either a Call, where Start equals End, or a Tween with the
/// Version it had when placed. Start and End are seconds within one cycle of the sequence.
/// </summary>
internal struct SequenceEntry
{
    public TweenInstance? Tween;
    public int Version;
    public Action? Call;
    public float Start;
    public float End;
}

/// <summary>
/// The pooled state of one tween. Reuse bumps <see cref="Version"/>, which turns every handle to the previous use stale.
/// </summary>
internal sealed class TweenInstance
{
    /// <summary>
    /// Reset leaves this alone, since clearing it could make an old handle match a new use.
    /// </summary>
    public int Version;
    /// <summary>
    /// Turns false on release, while the instance may stay in the active list until compaction.
    /// </summary>
    public bool InUse;
    public TweenKind Kind;
    /// <summary>
    /// Step skips a tween created in the current frame, so its first delta is the next frame's.
    /// </summary>
    public int CreatedFrame;

    /// <summary>
    /// Used to find tweens by target; whether the tween may go on is decided by Bound and
    /// BoundComponent.
    /// </summary>
    public object? Target;
    public Transform? Transform;
    public SceneObject? Bound;
    public Component? BoundComponent;

    public float Duration;
    public float Delay;
    /// <summary>
    /// Includes the delay: the time passed to Goto is Elapsed minus Delay.
    /// </summary>
    public float Elapsed;
    /// <summary>
    /// A negative count means endless.
    /// </summary>
    public int Loops = 1;
    public LoopMode LoopMode;
    public bool Unscaled;
    public bool Paused;
    public bool Started;

    public EaseType Ease = Tween.DefaultEase;
    public float EaseParam = float.NaN;
    public float EasePeriod = float.NaN;
    public KeyframeCurve? EaseCurve;

    /// <summary>
    /// A float uses X only, a vector XYZ and a colour all four parts.
    /// </summary>
    public Vector4 From;
    public Vector4 To;
    public Quaternion FromRotation;
    public Quaternion ToRotation;
    public Vector3 Amount;
    public float Power;
    public float Elasticity;
    public float Randomness;
    /// <summary>
    /// Swings of a punch, segments of a shake or hops of a jump.
    /// </summary>
    public int Count;
    public bool Fade;
    public bool UseCapturedFrom;

    public int ShakeSegment = -1;
    public int LastCycle = -1;
    public Vector3 ShakeFrom;
    public Vector3 ShakeTo;
    public Vector3 ShakeDirection;

    public Action? OnUpdate;
    public Action? OnComplete;
    // A completion with an argument: a cached delegate and the state it needs, so no closure is made per tween.
    public Action<object>? OnCompleteWith;
    public object? CompleteState;
    public Action<float>? FloatSetter;
    public Func<float>? FloatGetter;
    public Action<Vector3>? VectorSetter;
    public Func<Vector3>? VectorGetter;
    public Action<Color>? ColorSetter;
    public Func<Color>? ColorGetter;

    /// <summary>
    /// Set once a sequence owns this tween. Step then skips it, so its own Elapsed, Paused and
    /// Unscaled no longer move it.
    /// </summary>
    public TweenInstance? Parent;
    public readonly List<SequenceEntry> Entries = new();
    /// <summary>
    /// Where With places the next tween: the start of the last placed one, or of the last wait.
    /// </summary>
    public float SequenceCursor;
    /// <summary>
    /// Time within the cycle last driven. It starts below zero so that an entry at 0 counts as
    /// newly reached by the first step.
    /// </summary>
    public float SequenceTime = -1f;

    /// <summary>Seconds of one cycle: the duration, or the end of the last entry of a sequence.</summary>
    public float CycleLength => Duration;

    /// <summary>All cycles together, infinity when endless.</summary>
    public float TotalLength => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>
    /// Runs both when an instance is rented and when it is pooled; the latter drops its references
    /// so that a pooled tween keeps no target or callback alive.
    /// </summary>
    public void Reset()
    {
        Kind = TweenKind.Timer;
        Target = null;
        Transform = null;
        Bound = null;
        BoundComponent = null;
        Duration = 0f;
        Delay = 0f;
        Elapsed = 0f;
        Loops = 1;
        LoopMode = LoopMode.Restart;
        Unscaled = false;
        Paused = false;
        Started = false;
        Ease = Tween.DefaultEase;
        EaseParam = float.NaN;
        EasePeriod = float.NaN;
        EaseCurve = null;
        From = default;
        To = default;
        FromRotation = Quaternion.Identity;
        ToRotation = Quaternion.Identity;
        Amount = default;
        Power = 0f;
        Elasticity = 0f;
        Randomness = 0f;
        Count = 0;
        Fade = false;
        UseCapturedFrom = true;
        ShakeSegment = -1;
        LastCycle = -1;
        ShakeFrom = default;
        ShakeTo = default;
        ShakeDirection = default;
        OnUpdate = null;
        OnComplete = null;
        OnCompleteWith = null;
        CompleteState = null;
        FloatSetter = null;
        FloatGetter = null;
        VectorSetter = null;
        VectorGetter = null;
        ColorSetter = null;
        ColorGetter = null;
        Parent = null;
        // Clear keeps the list's capacity, which Compact checks to choose the sequence pool.
        Entries.Clear();
        SequenceCursor = 0f;
        SequenceTime = -1f;
    }

    /// <summary>False once the object the tween works on is destroyed or switched off (pooled away).</summary>
    public bool TargetAlive
    {
        get
        {
            if (Bound != null && (Bound.IsDestroyed || !Bound.ActiveInHierarchy)) return false;
            if (BoundComponent != null && BoundComponent.IsDestroyed) return false;
            if (Kind == TweenKind.Sequence)
            {
                for (int i = 0; i < Entries.Count; i++)
                {
                    var e = Entries[i];
                    // One dead child makes the whole sequence count as dead; children already
                    // released are passed over.
                    if (e.Tween != null && e.Tween.Version == e.Version && !e.Tween.TargetAlive) return false;
                }
            }
            return true;
        }
    }

    // ---- evaluation ----

    /// <summary>Reads the start values from the target, once, when the tween first applies a value.</summary>
    void CaptureStart()
    {
        // A child of a sequence gets here when the sequence first reaches it, so it starts from
        // the values that earlier entries left behind.
        Started = true;
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.FloatProperty:
                if (FloatGetter != null) From = new Vector4(SafeGet(FloatGetter), 0f, 0f, 0f);
                break;
            case TweenKind.VectorProperty:
                if (VectorGetter != null) From = new Vector4(SafeGet(VectorGetter), 0f);
                break;
            case TweenKind.ColorProperty:
                if (ColorGetter != null) From = SafeGet(ColorGetter).ToVector4();
                break;
            case TweenKind.Move:
            case TweenKind.Jump:
                From = new Vector4(t!.Position, 0f);
                break;
            case TweenKind.MoveLocal:
            case TweenKind.JumpLocal:
            case TweenKind.PunchPosition:
            case TweenKind.ShakePosition:
                From = new Vector4(t!.LocalPosition, 0f);
                break;
            case TweenKind.Rotate:
                FromRotation = t!.Rotation;
                break;
            case TweenKind.RotateLocal:
            case TweenKind.AddLocalEuler:
                FromRotation = t!.LocalRotation;
                break;
            case TweenKind.Scale:
            case TweenKind.PunchScale:
            case TweenKind.ShakeScale:
                From = new Vector4(t!.LocalScale, 0f);
                break;
        }
    }

    /// <summary>
    /// A getter that throws gives the type's default, so the tween then runs from zero instead of
    /// stopping.
    /// </summary>
    static T SafeGet<T>(Func<T> getter)
    {
        try { return getter(); }
        catch (Exception ex) { Log.Exception(ex, "tween getter"); return default!; }
    }

    /// <summary>
    /// Puts the tween at <paramref name="time"/> seconds into its cycles (delay excluded), clamped to its total length.
    /// Sequences drive their entries; <paramref name="fireCallbacks"/> lets entries' completions and calls run.
    /// </summary>
    public void Goto(float time, bool fireCallbacks)
    {
        if (!Started) CaptureStart();
        float total = TotalLength;
        if (time > total) time = total;
        if (time < 0f) time = 0f;

        int cycle;
        float frac;
        // Avoids dividing by zero and goes straight to the end of the last cycle.
        if (Duration <= 0f)
        {
            cycle = Loops < 0 ? 0 : Loops - 1;
            frac = 1f;
        }
        else
        {
            // With Duration 2, time 5 gives x 2.5, so cycle 2 at fraction 0.5; time 4 gives
            // exactly 2, which is shown as cycle 1 at fraction 1.
            float x = time / Duration;
            cycle = (int)MathF.Floor(x);
            frac = x - cycle;
            // A step that lands exactly on a cycle's end shows that end; the next cycle begins with the next step.
            if (frac <= 0f && cycle > 0) { cycle--; frac = 1f; }
            // Rounding in the division can put x just above Loops even though the time was
            // clamped.
            if (Loops > 0 && cycle >= Loops) { cycle = Loops - 1; frac = 1f; }
        }
        bool reversed = LoopMode == LoopMode.Yoyo && (cycle & 1) == 1;

        if (Kind == TweenKind.Sequence)
        {
            // LastCycle must still hold the previous cycle here, because DriveSequence compares
            // against it. The sequence's own ease is not applied.
            DriveSequence(cycle, reversed ? (1f - frac) * Duration : frac * Duration, fireCallbacks);
            return;
        }
        // A new cycle makes a shake begin again from no offset with fresh points.
        if (cycle != LastCycle)
        {
            LastCycle = cycle;
            ShakeSegment = -1;
        }
        // Reversing before easing makes a yoyo cycle retrace the same curve backwards.
        float p = reversed ? 1f - frac : frac;
        Apply(EaseFunctions.Evaluate(Ease, p, EaseParam, EasePeriod, EaseCurve), p);
    }

    /// <summary>
    /// Exceptions from setters are not caught here. During a step they reach TweenSystem.Step,
    /// which releases the top-level tween, and so the whole sequence if a child threw.
    /// </summary>
    void Apply(float e, float p)
    {
        var t = Transform;
        switch (Kind)
        {
            case TweenKind.Timer:
                break;
            case TweenKind.FloatValue:
            case TweenKind.FloatProperty:
                FloatSetter?.Invoke(From.X + (To.X - From.X) * e);
                break;
            case TweenKind.VectorProperty:
                VectorSetter?.Invoke(Lerp3(From, To, e));
                break;
            case TweenKind.ColorProperty:
                ColorSetter?.Invoke(Color.FromVector4(From + (To - From) * e));
                break;
            case TweenKind.Move:
                t!.Position = Lerp3(From, To, e);
                break;
            case TweenKind.MoveLocal:
                t!.LocalPosition = Lerp3(From, To, e);
                break;
            case TweenKind.Rotate:
                t!.Rotation = Quaternion.Slerp(FromRotation, ToRotation, e);
                break;
            case TweenKind.RotateLocal:
                t!.LocalRotation = Quaternion.Slerp(FromRotation, ToRotation, e);
                break;
            case TweenKind.AddLocalEuler:
                // Scaling the angles before conversion lets a full turn really spin, where a Slerp
                // would take the shorter way round.
                t!.LocalRotation = FromRotation * Transform.EulerToQuaternion(Amount * e);
                break;
            case TweenKind.Scale:
                t!.LocalScale = Lerp3(From, To, e);
                break;
            case TweenKind.PunchScale:
                // The offset is added to the captured scale, not the current one, so it does not
                // build up from frame to frame.
                t!.LocalScale = Xyz(From) + PunchOffset(e);
                break;
            case TweenKind.PunchPosition:
                t!.LocalPosition = Xyz(From) + PunchOffset(e);
                break;
            case TweenKind.ShakeScale:
                t!.LocalScale = Xyz(From) + ShakeOffset(e);
                break;
            case TweenKind.ShakePosition:
                t!.LocalPosition = Xyz(From) + ShakeOffset(e);
                break;
            case TweenKind.Jump:
                t!.Position = JumpPoint(e);
                break;
            case TweenKind.JumpLocal:
                t!.LocalPosition = JumpPoint(e);
                break;
        }
    }

    static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
    static Vector3 Lerp3(Vector4 a, Vector4 b, float e) => new(a.X + (b.X - a.X) * e, a.Y + (b.Y - a.Y) * e, a.Z + (b.Z - a.Z) * e);

    Vector3 PunchOffset(float e)
    {
        if (e >= 1f || e <= 0f) return Vector3.Zero;
        // A sine of Count swings under a linearly falling envelope; the swings back past the start shrink with elasticity.
        float wave = MathF.Sin(e * Count * MathF.PI * 2f);
        // With Count 2 and Elasticity 0.5, e 0.125 gives a wave of 1 and 0.875 of Amount; e 0.375
        // gives -1, halved, and so -0.3125 of Amount.
        if (wave < 0f) wave *= Elasticity;
        return Amount * ((1f - e) * wave);
    }

    Vector3 ShakeOffset(float e)
    {
        if (e >= 1f) return Vector3.Zero;
        if (e < 0f) e = 0f;
        int segments = Count;
        float x = e * segments;
        // With Count 5, e 0.5 gives x 2.5: segment 2, halfway through. The Min guards against e
        // just under 1 rounding up to Count.
        int seg = Math.Min(segments - 1, (int)x);
        if (seg != ShakeSegment)
        {
            // Each new point heads roughly away from the last one; randomness widens the cone it may head in.
            ShakeFrom = ShakeSegment < 0 ? Vector3.Zero : ShakeTo;
            ShakeSegment = seg;
            // The last segment heads back to zero, so the shake settles without a jump at e 1.
            if (seg == segments - 1) ShakeTo = Vector3.Zero;
            else
            {
                var random = Rng.OnUnitSphere;
                Vector3 dir;
                if (ShakeDirection == Vector3.Zero) dir = random;
                else
                {
                    // 0 heads straight back, 90 blends halfway towards a random direction, and 180
                    // or more is fully random.
                    float r = Math.Clamp(Randomness / 180f, 0f, 1f);
                    dir = Vector3.Lerp(-ShakeDirection, random, r);
                    // The blend can cancel out almost to zero, and normalizing that would give no
                    // usable direction.
                    if (dir.LengthSquared() < 1e-6f) dir = random;
                }
                dir = Vector3.Normalize(dir);
                ShakeDirection = dir;
                // With Count 5, the fading strengths are 1, 0.8, 0.6 and 0.4 before the final
                // return to zero.
                float strength = Fade ? 1f - (float)seg / segments : 1f;
                ShakeTo = dir * Amount * strength;
            }
        }
        float f = x - seg;
        // Smoothstep: the motion slows to rest at each point, so changes of direction do not look
        // sharp.
        f = f * f * (3f - 2f * f);
        return Vector3.Lerp(ShakeFrom, ShakeTo, f);
    }

    Vector3 JumpPoint(float e)
    {
        var flat = Lerp3(From, To, e);
        if (e <= 0f || e >= 1f || Count <= 0) return flat;
        float hop = e * Count;
        hop -= MathF.Floor(hop);
        // The factor 4 makes Power the peak height. With Count 2, e 0.25 is the top of the first
        // hop and e 0.5 touches the straight line again.
        return flat + new Vector3(0f, Power * 4f * hop * (1f - hop), 0f);
    }

    // ---- sequences ----

    void DriveSequence(int cycle, float local, bool fireCallbacks)
    {
        float prev = SequenceTime;
        // With Duration 2 and Restart, a step from 1.8 to 2.3 drives 1.8 to 2, rewinds 2 to 0,
        // then drives -1 to 0.3.
        if (prev >= 0f && cycle != LastCycle)
        {
            // Finish the cycle that was running, then bring the entries to where the new cycle begins.
            bool oldReversed = LoopMode == LoopMode.Yoyo && (LastCycle & 1) == 1;
            float oldEnd = oldReversed ? 0f : Duration;
            DriveEntries(prev, oldEnd, fireCallbacks);
            if (LoopMode == LoopMode.Restart)
            {
                // The rewind is silent; it only puts the children back at their start values.
                DriveEntries(oldEnd, 0f, false);
                prev = -1f;
                ResetEntriesForRestart();
            }
            else prev = oldEnd;
        }
        LastCycle = cycle;
        DriveEntries(prev, local, fireCallbacks);
        SequenceTime = local;
    }

    void ResetEntriesForRestart()
    {
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            // A child's own cycle number may be the same after the rewind, so its Goto would not
            // clear the shake by itself.
            if (e.Tween != null && e.Tween.Version == e.Version) e.Tween.ShakeSegment = -1;
        }
    }

    void DriveEntries(float from, float to, bool fireCallbacks)
    {
        if (to >= from)
        {
            for (int i = 0; i < Entries.Count; i++)
            {
                var e = Entries[i];
                if (e.Call != null)
                {
                    // The start is exclusive and the end inclusive, so a call at 1 runs in a step
                    // from 0.9 to 1 and not again from 1 to 1.1. Calls run only when time moves
                    // forwards.
                    if (fireCallbacks && from < e.Start && e.Start <= to) SafeCall(e.Call);
                    continue;
                }
                var tw = e.Tween;
                if (tw == null || tw.Version != e.Version) continue;
                // Tests for overlap, so an entry that begins and ends within one long step is
                // still driven, and Goto clamps it to its end.
                if (e.Start > to || e.End < from) continue;
                tw.Goto(to - e.Start, fireCallbacks);
                if (fireCallbacks) SafeCall(tw.OnUpdate);
                // The child is not released on completion, since later cycles drive it again; it
                // goes when the sequence is released.
                if (fireCallbacks && from < e.End && e.End <= to) tw.TakeCompletion().Run();
            }
        }
        else
        {
            // Going backwards, earlier entries must write last. If A moves 0 to 1 and B then 1 to
            // 2, a rewind has B write 1 and then A write 0.
            for (int i = Entries.Count - 1; i >= 0; i--)
            {
                var e = Entries[i];
                var tw = e.Tween;
                if (e.Call != null || tw == null || tw.Version != e.Version) continue;
                if (e.Start > from || e.End < to) continue;
                tw.Goto(to - e.Start, false);
                if (fireCallbacks) SafeCall(tw.OnUpdate);
            }
        }
    }

    /// <summary>The completion to run, whichever form it was set in.</summary>
    internal TweenCompletion TakeCompletion() => new(OnComplete, OnCompleteWith, CompleteState);

    /// <summary>
    /// Logs a throwing callback and carries on, so unlike a throwing setter it does not end the
    /// tween.
    /// </summary>
    internal static void SafeCall(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, "tween callback"); }
    }
}

/// <summary>A tween's completion read before the tween is released, run after.</summary>
internal readonly struct TweenCompletion(Action? call, Action<object>? callWith, object? state)
{
    /// <summary>
    /// If both forms are set, both run, the plain one first, and a failure in it does not stop the
    /// other.
    /// </summary>
    public void Run()
    {
        TweenInstance.SafeCall(call);
        if (callWith == null) return;
        try { callWith(state!); }
        catch (Exception ex) { Log.Exception(ex, "tween callback"); }
    }
}
