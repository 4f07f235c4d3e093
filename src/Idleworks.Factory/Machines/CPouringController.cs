using System.Collections;
using Idleworks.Factory.Items;
using Idleworks.Framework.Motion;

namespace Idleworks.Factory.Machines;

/// <summary>
/// The pour stream: it narrows while it pours (its wiggle shapes swinging), then disappears while the bucket under it
/// fills. Weights are on the blend-shape scale 0..100 and deliberately not clamped on the last frame of each phase.
/// </summary>
public class CPouringController : Component
{
    public int Wiggle1KeyInd = 0;
    public int Wiggle2KeyInd = 1;
    public int PourKeyInd = 2;
    public int PourDisappearKeyInd = 3;
    [NonSerialized] public CBlendShapeController? BlendShapeController;

    protected override void OnCreated() => BlendShapeController = GetComponent<CBlendShapeController>();

    /// <summary>
    /// Pours into <paramref name="fillable"/>; the stream and the pour are run again on the last pour's routine once that
    /// one ended (a bucket is poured every few seconds), a pour started while another runs gets its own.
    /// </summary>
    public Routine? Pour(float duration_sec, float depour_duration_sec, float wiggle_strength, IDoughFillable fillable, Action<CPouringController>? on_complete)
    {
        bool reuse = _lastPour == null || _lastPour.IsDone;
        var body = reuse ? _pour ??= new PourMotion(this) : new PourMotion(this);
        body.Begin(duration_sec, depour_duration_sec, wiggle_strength, fillable, on_complete);
        var routine = reuse ? RestartRoutine(_lastPour, body) : StartRoutine(body);
        if (reuse) _lastPour = routine;
        return routine;
    }

    PourMotion? _pour;
    Routine? _lastPour;

    void Weight(int ind, float val) => BlendShapeController?.SetBlendWeight(ind, val);

    /// <summary>The pour: the stream narrows and wiggles over the pour's duration, then fades while the bucket fills.</summary>
    sealed class PourMotion(CPouringController pourer) : IEnumerator
    {
        float _duration, _depour, _wiggle, _start;
        IDoughFillable _fillable = null!;
        Action<CPouringController>? _onComplete;
        int _phase;

        public void Begin(float duration, float depour, float wiggle, IDoughFillable fillable, Action<CPouringController>? on_complete)
        {
            _duration = duration;
            _depour = depour;
            _wiggle = wiggle;
            _fillable = fillable;
            _onComplete = on_complete;
            _phase = 0;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (_phase == 0)
            {
                _start = EngineTime.Now;
                pourer.Weight(pourer.PourDisappearKeyInd, 0f);
                _fillable.Fill(0f);
                _phase = 1;
            }
            if (_phase == 1)
            {
                float p = (EngineTime.Now - _start) / _duration;
                pourer.Weight(pourer.PourKeyInd, 100f - 100f * p);
                float w = (100f * p * _wiggle) % 100f;
                pourer.Weight(pourer.Wiggle1KeyInd, w);
                pourer.Weight(pourer.Wiggle2KeyInd, w);
                if (!(p >= 1f)) return true;
                _start = EngineTime.Now;
                _fillable.ShowInside(true);
                _fillable.GetFillEffect()?.Play();
                _phase = 2;
            }
            float q = (EngineTime.Now - _start) / _depour;
            pourer.Weight(pourer.PourDisappearKeyInd, 100f * q);
            _fillable.Fill(100f * q);
            if (!(q >= 1f)) return true;
            pourer.Weight(pourer.PourDisappearKeyInd, 0f);
            pourer.Weight(pourer.PourKeyInd, 100f);
            var onComplete = _onComplete;
            _onComplete = null;
            _fillable = null!;
            _phase = 3;
            onComplete?.Invoke(pourer);
            return false;
        }

        public void Reset() => _phase = 0;
    }
}
