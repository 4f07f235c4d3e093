namespace Idleworks.Engine.Animation;

/// <summary>
/// The blend-shape (morph target) weights of a mesh renderer on the same object: one weight per shape, 0 (rest) to 100
/// (fully applied). The shapes and their order come with the level data; the desktop view reads the weights to bend the
/// drawn shape.
/// </summary>
public sealed class BlendShapeWeights : Component
{
    /// <summary>Names of the mesh's blend shapes in index order (level data); their count is the shape count.</summary>
    public List<string> ShapeNames = new();

    float[] _weights = Array.Empty<float>();
    bool _reportedRange;

    public int ShapeCount => ShapeNames.Count;

    /// <summary>Sets a shape's weight, clamped to 0..100. An index outside the shapes is logged once and ignored.</summary>
    public void SetWeight(int index, float weight)
    {
        if (!InRange(index)) return;
        EnsureSize();
        _weights[index] = float.IsNaN(weight) ? 0f : Math.Clamp(weight, 0f, 100f);
    }

    /// <summary>A shape's weight, 0..100; 0 for an index outside the shapes.</summary>
    public float GetWeight(int index)
    {
        if (index < 0 || index >= ShapeNames.Count) return 0f;
        EnsureSize();
        return _weights[index];
    }

    /// <summary>The index of a shape by name, or -1.</summary>
    public int GetShapeIndex(string name) => ShapeNames.IndexOf(name);

    public void ResetWeights()
    {
        EnsureSize();
        Array.Clear(_weights);
    }

    bool InRange(int index)
    {
        if (index >= 0 && index < ShapeNames.Count) return true;
        if (!_reportedRange)
        {
            _reportedRange = true;
            Log.Error("blend shape index " + index + " is outside the " + ShapeNames.Count + " shapes of " + Name);
        }
        return false;
    }

    void EnsureSize()
    {
        if (_weights.Length == ShapeNames.Count) return;
        // Shapes added or removed at run time keep the weights of the indices they still share.
        var w = new float[ShapeNames.Count];
        Array.Copy(_weights, w, Math.Min(w.Length, _weights.Length));
        _weights = w;
    }
}
