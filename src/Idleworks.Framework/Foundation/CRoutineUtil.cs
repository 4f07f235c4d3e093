using System.Collections;
using System.Numerics;
using Idleworks.Framework.World;

namespace Idleworks.Framework.Foundation;

/// <summary>A progress or completion callback of a routine animation.</summary>
public delegate void RoutineProgressDelegate();

/// <summary>
/// Start-and-forget animations of an object's world position or local scale. Each runs as a frame routine on the
/// executor component the caller names, so it stops with that component (disabled or destroyed). An animation
/// stopped that way does not call its completion, but its object is put on the pose the animation would have ended
/// on (the target position, the final or initial scale) at the end of that frame, so nothing is left mid-flight.
/// Progress callbacks run after each pose is set; the completion callback once at the end.
/// Non-positive durations count as already elapsed.
/// </summary>
public class CRoutineUtil
{
    static readonly SingletonSlot<CRoutineUtil> s_instance = new();

    public static CRoutineUtil GetInstance() => s_instance.GetOrCreate(static () => new CRoutineUtil());

    static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>A straight move with a half-sine hop of <paramref name="sin_max_distance"/> metres at half-way.</summary>
    public void Move(Component executor, SceneObject obj, Vector3 from, Vector3 to, float sin_max_distance, float duration,
        RoutineProgressDelegate? on_complete, RoutineProgressDelegate? on_update)
    {
        var landing = Landings.Track(obj.Transform);
        landing.HasPosition = true;
        landing.Position = to;
        Start(executor, landing, CrMove(landing, obj.Transform, from, null, to, null, sin_max_distance, duration, on_complete, on_update));
    }

    /// <summary>The same between two transforms read every frame; the final pose is the <paramref name="to"/> transform's position.</summary>
    public void Move(Component executor, SceneObject obj, Transform from, Transform to, float sin_max_distance, float duration,
        RoutineProgressDelegate? on_complete, RoutineProgressDelegate? on_update)
    {
        var landing = Landings.Track(obj.Transform);
        landing.HasPosition = true;
        landing.Position = to.Position;
        landing.PositionSource = to;
        Start(executor, landing, CrMove(landing, obj.Transform, from.Position, from, to.Position, to, sin_max_distance, duration, on_complete, on_update));
    }

    /// <summary>A move with a hop, and a scale that swells by <paramref name="sin_max_scale"/> half-way.</summary>
    public void MoveAndScale(Component executor, SceneObject obj, Vector3 from, Vector3 to, float sin_max_distance,
        Vector3 from_scale, Vector3 to_scale, float sin_max_scale, float duration,
        RoutineProgressDelegate? on_complete, RoutineProgressDelegate? on_update)
    {
        var landing = Landings.Track(obj.Transform);
        landing.HasPosition = true;
        landing.Position = to;
        landing.HasScale = true;
        landing.Scale = to_scale;
        Start(executor, landing, CrMoveAndScale(landing, obj.Transform, from, to, sin_max_distance, from_scale, to_scale, sin_max_scale,
            duration, on_complete, on_update));
    }

    /// <summary>
    /// Rises toward a peak above a moving target, then glides down onto it: the flight of an item onto a stack.
    /// The rise takes <paramref name="jump_duration_tf"/> of <paramref name="duration"/> (which must be below 1).
    /// </summary>
    public void Jump(Component executor, SceneObject obj, Transform from, Transform to, Vector3 to_offset, float jump_height,
        float jump_pos_tf, float jump_duration_tf, float duration, RoutineProgressDelegate? on_complete, RoutineProgressDelegate? on_update)
    {
        var landing = Landings.Track(obj.Transform);
        landing.HasPosition = true;
        landing.Position = to.Position + to_offset;
        landing.PositionSource = to;
        landing.Offset = to_offset;
        Start(executor, landing, CrJump(landing, obj.Transform, from.Position, to, to_offset, jump_height, jump_pos_tf, jump_duration_tf,
            duration, on_complete, on_update));
    }

    /// <summary>A plain straight move of a carryable item; completes in the frame its progress reaches 1.</summary>
    public void Move(Component executor, CStackabeObjectBase obj, Vector3 from, Vector3 to, float duration, RoutineProgressDelegate? on_complete)
    {
        var landing = Landings.Track(obj.Transform);
        landing.HasPosition = true;
        landing.Position = to;
        Start(executor, landing, CrMoveItem(landing, obj.Transform, from, to, duration, on_complete));
    }

    /// <summary>Scales up to init × bounce per axis and back down, each half on a cubic ease.</summary>
    public void Bounce(Component executor, Transform transform, Vector3 init_scale, Vector3 bounce_scale, float duration,
        RoutineProgressDelegate? on_complete, RoutineProgressDelegate? on_update)
    {
        var landing = Landings.Track(transform);
        landing.HasScale = true;
        landing.Scale = init_scale;
        Start(executor, landing, CrBounce(landing, transform, init_scale, bounce_scale, duration, on_complete, on_update));
    }

    /// <summary>Bobs a pointer away from its location along <paramref name="point_dir"/> and back, <paramref name="point_count"/> times.</summary>
    public void PointLocation(Component executor, Transform pointer, Vector3 point_location, Vector3 point_dir, float max_h,
        float each_point_duration, int point_count, RoutineProgressDelegate? on_complete, RoutineProgressDelegate? on_update)
    {
        var landing = Landings.Track(pointer);
        // With no bobs the pointer is not moved at all.
        landing.HasPosition = point_count > 0;
        landing.Position = point_location;
        Start(executor, landing, CrPointLocation(landing, pointer, point_location, point_dir, max_h, each_point_duration, point_count,
            on_complete, on_update));
    }

    /// <summary>
    /// A noisy scale pulse shaped by a curve over normalised time (1 at both ends for a symmetric swell); ends on the
    /// exact initial scale. Returns the routine so that the caller can stop it (which also restores the initial scale).
    /// A caller that pulses again and again passes its last, finished routine as <paramref name="reuse"/>: the pulse then
    /// runs on that handle, and its body is a pooled one, so a pulse makes nothing new.
    /// </summary>
    public Routine? ShakeScaleWithSymetricCurve(Component executor, SceneObject obj, KeyframeCurve scale_curve, float scale_noise,
        float duration, float amplitude, float speed_multiplier, RoutineProgressDelegate? on_complete, RoutineProgressDelegate? on_update,
        Routine? reuse = null)
    {
        var transform = obj.Transform;
        var landing = Landings.Track(transform);
        landing.HasScale = true;
        landing.Scale = transform.LocalScale;
        var body = _shakes.TryPop(out var spare) ? spare : new ShakeScalePulse(_shakes);
        body.Begin(landing, transform, scale_curve, scale_noise, duration, amplitude, speed_multiplier, on_complete, on_update);
        var routine = executor.RestartRoutine(reuse, body);
        Landings.Started(landing, routine);
        return routine;
    }

    readonly Stack<ShakeScalePulse> _shakes = new();

    static CRoutineLandingSystem Landings => CRoutineLandingSystem.Instance;

    static Routine? Start(Component executor, CRoutineLanding landing, IEnumerator body)
    {
        var routine = executor.StartRoutine(body);
        Landings.Started(landing, routine);
        return routine;
    }

    static float Progress(float elapsed, float duration) => duration > 0f ? elapsed / duration : 1f;

    static IEnumerator CrMove(CRoutineLanding landing, Transform obj, Vector3 from, Transform? fromTr, Vector3 to, Transform? toTr,
        float sin_max_distance, float duration, RoutineProgressDelegate? on_complete, RoutineProgressDelegate? on_update)
    {
        float s = EngineTime.Now;
        float tf = 0f;
        while (true)
        {
            if (fromTr != null) from = fromTr.Position;
            if (toTr != null) landing.Position = to = toTr.Position;
            if (tf >= 1f)
            {
                obj.Position = to;
                landing.Finished = true;
                on_update?.Invoke();
                on_complete?.Invoke();
                yield break;
            }
            tf = MathF.Min(1f, Progress(EngineTime.Now - s, duration));
            obj.Position = from + (to - from) * MathF.Max(0f, tf) + Up * (MathF.Sin(MathF.PI * tf) * sin_max_distance);
            on_update?.Invoke();
            yield return null;
        }
    }

    static IEnumerator CrMoveAndScale(CRoutineLanding landing, Transform obj, Vector3 from, Vector3 to, float sin_max_distance,
        Vector3 from_scale, Vector3 to_scale, float sin_max_scale, float duration,
        RoutineProgressDelegate? on_complete, RoutineProgressDelegate? on_update)
    {
        float s = EngineTime.Now;
        float tf = 0f;
        while (true)
        {
            if (tf >= 1f)
            {
                obj.Position = to;
                obj.LocalScale = to_scale;
                landing.Finished = true;
                on_update?.Invoke();
                on_complete?.Invoke();
                yield break;
            }
            tf = MathF.Min(1f, Progress(EngineTime.Now - s, duration));
            float hop = MathF.Sin(MathF.PI * tf);
            obj.Position = from + (to - from) * MathF.Max(0f, tf) + Up * (hop * sin_max_distance);
            obj.LocalScale = from_scale + (to_scale - from_scale) * CMath.Clamp01(tf) + Vector3.One * (hop * sin_max_scale);
            on_update?.Invoke();
            yield return null;
        }
    }

    static IEnumerator CrJump(CRoutineLanding landing, Transform obj, Vector3 p0, Transform to, Vector3 to_offset, float jump_height,
        float jump_pos_tf, float jump_duration_tf, float duration, RoutineProgressDelegate? on_complete, RoutineProgressDelegate? on_update)
    {
        float s = EngineTime.Now;
        float rise = jump_duration_tf * duration;
        float across = CMath.Clamp01(jump_pos_tf);
        var peak = p0;
        float t = 0f;
        while (t < 1f)
        {
            var target = to.Position;
            landing.Position = target + to_offset;
            t = CMath.Clamp01(Progress(EngineTime.Now - s, rise));
            peak = CJumpCurve.Peak(p0, target + new Vector3(0f, to_offset.Y, 0f), jump_height, across);
            obj.Position = CJumpCurve.Rise(p0, peak, t);
            on_update?.Invoke();
            yield return null;
        }

        s = EngineTime.Now;
        float glide = duration - rise;
        float a = 0f;
        while (true)
        {
            var target = to.Position;
            landing.Position = target + to_offset;
            if (a >= 1f)
            {
                obj.Position = target + to_offset;
                landing.Finished = true;
                on_update?.Invoke();
                on_complete?.Invoke();
                yield break;
            }
            a = CMath.Clamp01(Progress(EngineTime.Now - s, glide));
            obj.Position = CJumpCurve.Glide(peak, target + to_offset, jump_height, a);
            on_update?.Invoke();
            yield return null;
        }
    }

    static IEnumerator CrMoveItem(CRoutineLanding landing, Transform obj, Vector3 from, Vector3 to, float duration,
        RoutineProgressDelegate? on_complete)
    {
        float s = EngineTime.Now;
        while (true)
        {
            float t = Progress(EngineTime.Now - s, duration);
            obj.Position = from + (to - from) * CMath.Clamp01(t);
            if (t >= 1f)
            {
                landing.Finished = true;
                on_complete?.Invoke();
                yield break;
            }
            yield return null;
        }
    }

    static IEnumerator CrBounce(CRoutineLanding landing, Transform transform, Vector3 init_scale, Vector3 bounce_scale, float duration,
        RoutineProgressDelegate? on_complete, RoutineProgressDelegate? on_update)
    {
        float half = duration / 2f;
        var peak = init_scale * bounce_scale;
        float elapsed = 0f;
        while (elapsed < half)
        {
            float q = elapsed / half;
            transform.LocalScale = init_scale + (peak - init_scale) * CMath.Clamp01(q * q * q);
            on_update?.Invoke();
            yield return null;
            elapsed += EngineTime.Delta;
        }
        elapsed = 0f;
        while (elapsed < half)
        {
            float q = elapsed / half - 1f;
            transform.LocalScale = peak + (init_scale - peak) * CMath.Clamp01(q * q * q + 1f);
            on_update?.Invoke();
            yield return null;
            elapsed += EngineTime.Delta;
        }
        transform.LocalScale = init_scale;
        landing.Finished = true;
        on_complete?.Invoke();
    }

    static IEnumerator CrPointLocation(CRoutineLanding landing, Transform pointer, Vector3 point_location, Vector3 point_dir, float max_h,
        float each_point_duration, int point_count, RoutineProgressDelegate? on_complete, RoutineProgressDelegate? on_update)
    {
        float half = each_point_duration / 2f;
        var far = point_location - point_dir * max_h;
        for (int i = 0; i < point_count; i++)
        {
            float s = EngineTime.Now;
            while (true)
            {
                float t = CMath.Clamp01(Progress(EngineTime.Now - s, half));
                pointer.Position = point_location - point_dir * (max_h * EaseOutQuart(t));
                on_update?.Invoke();
                if (t >= 1f) break;
                yield return null;
            }
            s = EngineTime.Now;
            while (true)
            {
                float t = CMath.Clamp01(Progress(EngineTime.Now - s, half));
                pointer.Position = far + (point_location - far) * EaseOutQuart(t);
                on_update?.Invoke();
                if (t >= 1f) break;
                yield return null;
            }
        }
        landing.Finished = true;
        on_complete?.Invoke();
    }

    static float EaseOutQuart(float t)
    {
        float u = 1f - t;
        return 1f - u * u * u * u;
    }

    /// <summary>
    /// One noisy scale pulse, as a body that goes back to its pool when it ends (a stopped one is simply dropped: its
    /// routine never steps it again).
    /// </summary>
    sealed class ShakeScalePulse(Stack<ShakeScalePulse> pool) : IEnumerator
    {
        CRoutineLanding _landing = null!;
        Transform _transform = null!;
        KeyframeCurve _curve = null!;
        float _noise, _duration, _amplitude, _speed, _elapsed;
        RoutineProgressDelegate? _onComplete, _onUpdate;
        Vector3 _initial;

        public void Begin(CRoutineLanding landing, Transform transform, KeyframeCurve scale_curve, float scale_noise, float duration,
            float amplitude, float speed_multiplier, RoutineProgressDelegate? on_complete, RoutineProgressDelegate? on_update)
        {
            _landing = landing;
            _transform = transform;
            _curve = scale_curve;
            _noise = scale_noise;
            _duration = duration;
            _amplitude = amplitude;
            _speed = speed_multiplier;
            _onComplete = on_complete;
            _onUpdate = on_update;
            _initial = transform.LocalScale;
            _elapsed = 0f;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            float v = _curve.Evaluate(Progress(_elapsed, _duration) * _speed);
            float nx = CEngineUtil.GetRandomRange(-_noise, _noise);
            float ny = CEngineUtil.GetRandomRange(-_noise, _noise);
            float nz = CEngineUtil.GetRandomRange(-_noise, _noise);
            _elapsed += EngineTime.Delta;
            if (_elapsed > _duration)
            {
                _transform.LocalScale = _initial;
                _landing.Finished = true;
                var onUpdate = _onUpdate;
                var onComplete = _onComplete;
                _landing = null!;
                _onUpdate = _onComplete = null;
                onUpdate?.Invoke();
                onComplete?.Invoke();
                _transform = null!;
                _curve = null!;
                pool.Push(this);
                return false;
            }
            _transform.LocalScale = _initial + Vector3.One * ((1f - v) * _amplitude) + new Vector3(nx, ny, nz);
            _onUpdate?.Invoke();
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
