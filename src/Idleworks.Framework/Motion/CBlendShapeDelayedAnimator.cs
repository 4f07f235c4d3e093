using System.Collections;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Pulses every blend shape of a mesh from 0 to 100 and back in an endless loop of its own: shape k waits
/// <see cref="PreDelaySec"/>[k], rises and falls over <see cref="BlendShapeDurationSec"/>[k] (half each way) and waits
/// <see cref="PostDelaySec"/>[k]; shapes set along a pipe with growing delays make a travelling bulge. Every figure
/// is divided by <see cref="TimeScale"/> as it starts. The end of each pulse is reported with the shape's index.
/// Stopping ends the loops, but a rise or fall under way still runs to its end (and reports, for a fall).
/// </summary>
public class CBlendShapeDelayedAnimator : Component
{
    public enum EMode
    {
        Idle = 0,
        Running = 1,
        Stoped = 2,
    }

    [NonSerialized] public CBlendShapeController? BlendShapeController;
    [NonSerialized] public float TimeScale = 1f;
    public float[] PreDelaySec = Array.Empty<float>();
    public float[] BlendShapeDurationSec = Array.Empty<float>();
    public float[] PostDelaySec = Array.Empty<float>();

    /// <summary>A restart request, taken in the next frame.</summary>
    public bool ForceRun;

    /// <summary>Invoked with the shape's index at the end of each of its pulses.</summary>
    public event Action<int>? OnCompleteEvent;

    [NonSerialized] public readonly List<Routine> Routines = new();
    [NonSerialized] public EMode Mode = EMode.Idle;

    // One set of callbacks per shape, made once, so that pulses allocate nothing.
    Action<float>[] _write = Array.Empty<Action<float>>();
    Action[] _fall = Array.Empty<Action>();
    Action[] _done = Array.Empty<Action>();
    PulseLoop?[] _pulses = Array.Empty<PulseLoop?>();
    Routine?[] _pulseRoutines = Array.Empty<Routine?>();

    protected override void OnCreated() => BlendShapeController = GetComponent<CBlendShapeController>();

    protected override void OnFrame()
    {
        if (!ForceRun) return;
        StopAnimate();
        StartAnimate();
        ForceRun = false;
    }

    public void SetTimeScale(float val) => TimeScale = val;
    public CBlendShapeController? GetBlendShapeController() => BlendShapeController;

    public void StartAnimate()
    {
        if (Mode == EMode.Running || BlendShapeController == null) return;
        int count = BlendShapeController.GetBlendShapeCount();
        if (PreDelaySec.Length < count || BlendShapeDurationSec.Length < count || PostDelaySec.Length < count)
        {
            Log.Error("CBlendShapeDelayedAnimator on " + Name + ": the delays and durations need one entry for each of the " + count + " blend shapes");
            return;
        }
        MakeCallbacks(count);
        for (int i = 0; i < count; i++)
        {
            var pulse = _pulses[i] ??= new PulseLoop(this, i);
            pulse.Begin(PreDelaySec[i], BlendShapeDurationSec[i], PostDelaySec[i]);
            // A machine starts and stops its pulses at every item: the loops and their handles are run again, not made anew.
            // A loop still running from an earlier start is stopped first: no two routines may share one loop.
            StopRoutine(_pulseRoutines[i]);
            var routine = RestartRoutine(_pulseRoutines[i], pulse);
            _pulseRoutines[i] = routine;
            if (routine != null) Routines.Add(routine);
            BlendShapeController.SetBlendWeight(i, 0f);
        }
        Mode = EMode.Running;
    }

    public void StopAnimate()
    {
        if (Mode != EMode.Running) return;
        for (int i = 0; i < Routines.Count; i++) StopRoutine(Routines[i]);
        Routines.Clear();
        Mode = EMode.Stoped;
    }

    void MakeCallbacks(int count)
    {
        if (_write.Length >= count) return;
        _write = new Action<float>[count];
        _fall = new Action[count];
        _done = new Action[count];
        _pulses = new PulseLoop?[count];
        _pulseRoutines = new Routine?[count];
        for (int i = 0; i < count; i++)
        {
            int k = i;
            _write[k] = v => BlendShapeController?.SetBlendWeight(k, v);
            _done[k] = () => OnCompleteEvent?.Invoke(k);
            _fall[k] = () => Tween.Value(100f, 0f, BlendShapeDurationSec[k] / TimeScale * 0.5f, _write[k]).OnComplete(_done[k]).BindTo(this);
        }
    }

    void Rise(int k, float duration) =>
        Tween.Value(0f, 100f, duration / TimeScale * 0.5f, _write[k]).OnComplete(_fall[k]).BindTo(this);

    /// <summary>
    /// Shape k's endless loop: the pre-delay (none at all for none: a zero wait would still cost a frame per cycle), the
    /// rise (its fall follows from the rise's end), then the pulse and the post-delay.
    /// </summary>
    sealed class PulseLoop(CBlendShapeDelayedAnimator animator, int k) : IEnumerator
    {
        readonly WaitSeconds _wait = new(0f, false);
        float _pre, _duration, _post;
        bool _inPreDelay;

        public void Begin(float pre_delay, float duration, float post_delay)
        {
            _pre = pre_delay;
            _duration = duration;
            _post = post_delay;
            _inPreDelay = false;
        }

        public object Current => _wait;

        public bool MoveNext()
        {
            if (!_inPreDelay)
            {
                _wait.Duration = _pre / animator.TimeScale;
                if (_wait.Duration > 0f)
                {
                    _inPreDelay = true;
                    return true;
                }
            }
            _inPreDelay = false;
            animator.Rise(k, _duration);
            _wait.Duration = (_post + _duration) / animator.TimeScale;
            return true;
        }

        public void Reset() => _inPreDelay = false;
    }
}
