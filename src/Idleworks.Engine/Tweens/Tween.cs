using System.Numerics;

namespace Idleworks.Engine.Tweens;

/// <summary>
/// Starts tweens: timed changes of a transform or of any value, run by the <see cref="TweenSystem"/> of the current
/// runtime. Transform tweens read their start value when they start (after any delay), are found by their transform
/// (or its object) in <see cref="KillTweensOf"/>, and stop silently when the object is destroyed or switched off.
/// The ease is <see cref="DefaultEase"/> unless set.
/// </summary>
public static class Tween
{
    /// <summary>The ease of a tween that is given none.</summary>
    public const EaseType DefaultEase = EaseType.OutQuad;

    internal static TweenSystem System => EngineRuntime.Current.GetSystem<TweenSystem>();

    static TweenHandle OnTransform(TweenKind kind, Transform transform, float duration)
    {
        var t = System.Rent(kind, duration);
        t.Transform = transform;
        t.Target = transform;
        t.Bound = transform.Owner;
        return new TweenHandle(t);
    }

    // ---- position ----

    /// <summary>Moves to a world position.</summary>
    public static TweenHandle Move(Transform transform, Vector3 to, float duration)
    {
        var h = OnTransform(TweenKind.Move, transform, duration);
        h.Live!.To = new Vector4(to, 0f);
        return h;
    }

    /// <summary>Moves to a position in the parent's space.</summary>
    public static TweenHandle MoveLocal(Transform transform, Vector3 to, float duration)
    {
        var h = OnTransform(TweenKind.MoveLocal, transform, duration);
        h.Live!.To = new Vector4(to, 0f);
        return h;
    }

    /// <summary>Hops <paramref name="jumps"/> times on the way to a world position, each hop <paramref name="power"/> high.</summary>
    public static TweenHandle Jump(Transform transform, Vector3 to, float power, int jumps, float duration)
    {
        var h = OnTransform(TweenKind.Jump, transform, duration);
        var t = h.Live!;
        t.To = new Vector4(to, 0f);
        t.Power = power;
        t.Count = Math.Max(1, jumps);
        t.Ease = EaseType.Linear;
        return h;
    }

    /// <summary>The same as <see cref="Jump"/> in the parent's space.</summary>
    public static TweenHandle JumpLocal(Transform transform, Vector3 to, float power, int jumps, float duration)
    {
        var h = OnTransform(TweenKind.JumpLocal, transform, duration);
        var t = h.Live!;
        t.To = new Vector4(to, 0f);
        t.Power = power;
        t.Count = Math.Max(1, jumps);
        t.Ease = EaseType.Linear;
        return h;
    }

    // ---- rotation ----

    /// <summary>Turns to a world rotation along the shortest arc.</summary>
    public static TweenHandle Rotate(Transform transform, Quaternion to, float duration)
    {
        var h = OnTransform(TweenKind.Rotate, transform, duration);
        h.Live!.ToRotation = Quaternion.Normalize(to);
        return h;
    }

    /// <summary>Turns to a rotation relative to the parent along the shortest arc.</summary>
    public static TweenHandle RotateLocal(Transform transform, Quaternion to, float duration)
    {
        var h = OnTransform(TweenKind.RotateLocal, transform, duration);
        h.Live!.ToRotation = Quaternion.Normalize(to);
        return h;
    }

    /// <summary>
    /// Turns by Euler degrees in the object's own axes, added to its rotation at the start. Large angles keep their
    /// turns (360 spins once) instead of taking the shortest arc.
    /// </summary>
    public static TweenHandle AddLocalEuler(Transform transform, Vector3 eulerDegrees, float duration)
    {
        var h = OnTransform(TweenKind.AddLocalEuler, transform, duration);
        h.Live!.Amount = eulerDegrees;
        return h;
    }

    // ---- scale ----

    public static TweenHandle Scale(Transform transform, Vector3 to, float duration)
    {
        var h = OnTransform(TweenKind.Scale, transform, duration);
        h.Live!.To = new Vector4(to, 0f);
        return h;
    }

    public static TweenHandle Scale(Transform transform, float uniform, float duration) =>
        Scale(transform, new Vector3(uniform), duration);

    // ---- punch and shake ----

    /// <summary>
    /// Knocks the local scale by <paramref name="punch"/> and lets it swing back and settle on where it was:
    /// <paramref name="vibrato"/> swings over the duration; <paramref name="elasticity"/> (0..1) is how far the swings pass
    /// back beyond the start (0 never, 1 as far as forward).
    /// </summary>
    public static TweenHandle PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(TweenKind.PunchScale, transform, punch, duration, vibrato, elasticity);

    /// <summary>The same as <see cref="PunchScale"/> on the local position.</summary>
    public static TweenHandle PunchPosition(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(TweenKind.PunchPosition, transform, punch, duration, vibrato, elasticity);

    static TweenHandle Punch(TweenKind kind, Transform transform, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var h = OnTransform(kind, transform, duration);
        var t = h.Live!;
        t.Amount = punch;
        t.Count = Math.Max(1, vibrato);
        t.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        return h;
    }

    /// <summary>
    /// Jitters the local scale around where it was and settles back on it: <paramref name="strength"/> is the largest offset
    /// per axis, <paramref name="vibrato"/> the changes of direction per second, <paramref name="randomness"/> (0..180 degrees)
    /// how far each new direction may stray from straight back, and <paramref name="fadeOut"/> shrinks the jitter to nothing
    /// by the end. Draws come from <see cref="Rng"/>.
    /// </summary>
    public static TweenHandle ShakeScale(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenKind.ShakeScale, transform, duration, strength, vibrato, randomness, fadeOut);

    public static TweenHandle ShakeScale(Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenKind.ShakeScale, transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>The same as <see cref="ShakeScale(Transform, float, Vector3, int, float, bool)"/> on the local position.</summary>
    public static TweenHandle ShakePosition(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenKind.ShakePosition, transform, duration, strength, vibrato, randomness, fadeOut);

    public static TweenHandle ShakePosition(Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenKind.ShakePosition, transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    static TweenHandle Shake(TweenKind kind, Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var h = OnTransform(kind, transform, duration);
        var t = h.Live!;
        t.Amount = strength;
        t.Count = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * MathF.Max(duration, 0f)));
        t.Randomness = randomness;
        t.Fade = fadeOut;
        t.Ease = EaseType.Linear;
        return h;
    }

    // ---- values ----

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/>, handing each step's value to <paramref name="onValue"/>.</summary>
    public static TweenHandle Value(float from, float to, float duration, Action<float> onValue)
    {
        var t = System.Rent(TweenKind.FloatValue, duration);
        t.From = new Vector4(from, 0f, 0f, 0f);
        t.To = new Vector4(to, 0f, 0f, 0f);
        t.FloatSetter = onValue;
        return new TweenHandle(t);
    }

    /// <summary>Tweens any float property from its value at the start (an image's fill, a group's alpha).</summary>
    public static TweenHandle To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        var t = System.Rent(TweenKind.FloatProperty, duration);
        t.FloatGetter = getter;
        t.FloatSetter = setter;
        t.To = new Vector4(to, 0f, 0f, 0f);
        return new TweenHandle(t);
    }

    public static TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        var t = System.Rent(TweenKind.VectorProperty, duration);
        t.VectorGetter = getter;
        t.VectorSetter = setter;
        t.To = new Vector4(to, 0f);
        return new TweenHandle(t);
    }

    /// <summary>Tweens a colour property channel by channel (alpha included).</summary>
    public static TweenHandle To(Func<Color> getter, Action<Color> setter, Color to, float duration)
    {
        var t = System.Rent(TweenKind.ColorProperty, duration);
        t.ColorGetter = getter;
        t.ColorSetter = setter;
        t.To = to.ToVector4();
        return new TweenHandle(t);
    }

    /// <summary>
    /// Calls <paramref name="call"/> with <paramref name="state"/> once after <paramref name="seconds"/>: a cached or static
    /// callback then needs no closure per call.
    /// </summary>
    public static TweenHandle Delay(float seconds, Action<object> call, object state, bool unscaled = false)
    {
        var t = System.Rent(TweenKind.Timer, seconds);
        t.OnCompleteWith = call;
        t.CompleteState = state;
        t.Unscaled = unscaled;
        t.Ease = EaseType.Linear;
        return new TweenHandle(t);
    }

    /// <summary>Calls <paramref name="call"/> once after <paramref name="seconds"/> of scaled (or unscaled) time.</summary>
    public static TweenHandle Delay(float seconds, Action call, bool unscaled = false)
    {
        var t = System.Rent(TweenKind.Timer, seconds);
        t.OnComplete = call;
        t.Unscaled = unscaled;
        t.Ease = EaseType.Linear;
        return new TweenHandle(t);
    }

    /// <summary>An empty sequence to fill with <see cref="TweenSequence.Then"/> and friends.</summary>
    public static TweenSequence Sequence()
    {
        var t = System.Rent(TweenKind.Sequence, 0f);
        t.Ease = EaseType.Linear;
        return new TweenSequence(new TweenHandle(t));
    }

    // ---- control ----

    /// <summary>
    /// Kills the tweens started on <paramref name="target"/>: a transform, an object (its transform's tweens too) or any
    /// key given with <see cref="TweenHandle.WithTarget"/>. Returns how many were killed.
    /// </summary>
    public static int KillTweensOf(object target, bool complete = false) =>
        target == null || !EngineRuntime.HasCurrent ? 0 : System.KillTarget(target, complete);

    public static bool IsTweening(object target) =>
        target != null && EngineRuntime.HasCurrent && System.HasTweens(target);

    public static int KillAll(bool complete = false) => EngineRuntime.HasCurrent ? System.KillAll(complete) : 0;
}
