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

    public Routine? Pour(float duration_sec, float depour_duration_sec, float wiggle_strength, IDoughFillable fillable, Action<CPouringController>? on_complete) =>
        StartRoutine(PourRoutine(duration_sec, depour_duration_sec, wiggle_strength, fillable, on_complete));

    void Weight(int ind, float val) => BlendShapeController?.SetBlendWeight(ind, val);

    IEnumerator PourRoutine(float duration, float depour, float wiggle, IDoughFillable fillable, Action<CPouringController>? on_complete)
    {
        float s = EngineTime.Now;
        Weight(PourDisappearKeyInd, 0f);
        fillable.Fill(0f);
        while (true)
        {
            float p = (EngineTime.Now - s) / duration;
            Weight(PourKeyInd, 100f - 100f * p);
            float w = (100f * p * wiggle) % 100f;
            Weight(Wiggle1KeyInd, w);
            Weight(Wiggle2KeyInd, w);
            if (p >= 1f) break;
            yield return null;
        }
        s = EngineTime.Now;
        fillable.ShowInside(true);
        fillable.GetFillEffect()?.Play();
        while (true)
        {
            float q = (EngineTime.Now - s) / depour;
            Weight(PourDisappearKeyInd, 100f * q);
            fillable.Fill(100f * q);
            if (q >= 1f)
            {
                Weight(PourDisappearKeyInd, 0f);
                Weight(PourKeyInd, 100f);
                on_complete?.Invoke(this);
                yield break;
            }
            yield return null;
        }
    }
}
