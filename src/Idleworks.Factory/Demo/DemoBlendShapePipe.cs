using System.Numerics;
using Idleworks.Framework.Motion;

namespace Idleworks.Factory.Demo;

/// <summary>
/// Stands in for a pipe whose mesh bulges by blend shapes: each segment widens with its shape's weight, so the
/// delayed pulse animator on the same object shows as a bulge travelling along the segments. It starts the pulses.
/// </summary>
public sealed class DemoBlendShapePipe : Component
{
    public List<Transform> Segments = new();

    /// <summary>How much wider a segment grows at full weight.</summary>
    public float Bulge = 0.6f;

    BlendShapeWeights? _weights;
    readonly List<Vector3> _rest = new();

    protected override void OnFirstFrame()
    {
        _weights = GetComponent<BlendShapeWeights>();
        foreach (var s in Segments) _rest.Add(s.LocalScale);
        GetComponent<CBlendShapeDelayedAnimator>()?.StartAnimate();
    }

    protected override void OnFrame()
    {
        if (_weights == null) return;
        for (int i = 0; i < Segments.Count && i < _rest.Count; i++)
        {
            float k = 1f + Bulge * _weights.GetWeight(i) / 100f;
            var rest = _rest[i];
            Segments[i].LocalScale = new Vector3(rest.X * k, rest.Y, rest.Z * k);
        }
    }
}
