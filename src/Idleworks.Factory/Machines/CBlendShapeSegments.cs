using System.Numerics;

namespace Idleworks.Factory.Machines;

/// <summary>
/// Shows blend-shape weights on shapes: segment i widens with weight i (a pipe's pulse climbing it), and an optional
/// stream shortens as its pour weight rises and vanishes as its disappear weight does.
/// </summary>
public class CBlendShapeSegments : Component
{
    public BlendShapeWeights? Weights;
    public List<Transform> Segments = new();
    public float Bulge = 0.6f;
    public Transform? Stream;
    public int StreamPourIndex = -1;
    public int StreamDisappearIndex = -1;

    readonly List<Vector3> _rest = new();
    Vector3 _streamRest;

    protected override void OnFirstFrame()
    {
        foreach (var s in Segments) _rest.Add(s.LocalScale);
        if (Stream != null) _streamRest = Stream.LocalScale;
    }

    protected override void OnLateFrame()
    {
        if (Weights == null) return;
        for (int i = 0; i < Segments.Count && i < _rest.Count; i++)
        {
            float k = 1f + Bulge * Weights.GetWeight(i) / 100f;
            var rest = _rest[i];
            Segments[i].LocalScale = new Vector3(rest.X * k, rest.Y, rest.Z * k);
        }
        if (Stream == null || StreamPourIndex < 0) return;
        float pour = Math.Clamp(Weights.GetWeight(StreamPourIndex) / 100f, 0f, 1f);
        float gone = StreamDisappearIndex >= 0 ? Math.Clamp(Weights.GetWeight(StreamDisappearIndex) / 100f, 0f, 1f) : 0f;
        float length = (1f - pour) * (1f - gone);
        Stream.Owner.SetActive(length > 0.01f);
        Stream.LocalScale = new Vector3(_streamRest.X, _streamRest.Y * Math.Max(length, 0.01f), _streamRest.Z);
    }
}
