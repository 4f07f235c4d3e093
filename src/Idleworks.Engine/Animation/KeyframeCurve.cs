namespace Idleworks.Engine.Animation;

/// <summary>How a curve continues before its first key and after its last one.</summary>
public enum CurveWrapMode
{
    /// <summary>Holds the value of the nearest end key.</summary>
    Clamp = 0,
    /// <summary>Repeats the keyed span.</summary>
    Loop = 1,
    /// <summary>Plays the keyed span forwards, then backwards, and so on.</summary>
    PingPong = 2,
}

/// <summary>One key of a <see cref="KeyframeCurve"/>: a value at a time with the slopes on either side.</summary>
public struct CurveKey
{
    public float Time;
    public float Value;
    /// <summary>Slope arriving at the key (value per unit of time); an infinite slope makes the span before it a step.</summary>
    public float InTangent;
    /// <summary>Slope leaving the key; an infinite slope holds the key's value until the next key.</summary>
    public float OutTangent;

    public CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}

/// <summary>
/// A float curve over time made of keys joined by cubic Hermite spans, with wrap modes before and after the keys.
/// Level data fills <see cref="Keys"/> in ascending time; <see cref="AddKey(CurveKey)"/> keeps that order.
/// Evaluation allocates nothing.
/// </summary>
public sealed class KeyframeCurve
{
    public List<CurveKey> Keys = new();
    public CurveWrapMode PreWrap = CurveWrapMode.Clamp;
    public CurveWrapMode PostWrap = CurveWrapMode.Clamp;

    public KeyframeCurve() { }

    public KeyframeCurve(params CurveKey[] keys)
    {
        foreach (var k in keys) AddKey(k);
    }

    /// <summary>A straight line between two points (tangents equal to its slope).</summary>
    public static KeyframeCurve Line(float time0, float value0, float time1, float value1)
    {
        float slope = time1 != time0 ? (value1 - value0) / (time1 - time0) : 0f;
        return new KeyframeCurve(new CurveKey(time0, value0, slope, slope), new CurveKey(time1, value1, slope, slope));
    }

    /// <summary>An S-shaped ease between two points (flat tangents at both ends).</summary>
    public static KeyframeCurve SmoothStep(float time0, float value0, float time1, float value1) =>
        new(new CurveKey(time0, value0), new CurveKey(time1, value1));

    public static KeyframeCurve Constant(float time0, float time1, float value) =>
        new(new CurveKey(time0, value), new CurveKey(time1, value));

    public int KeyCount => Keys.Count;
    public float StartTime => Keys.Count > 0 ? Keys[0].Time : 0f;
    public float EndTime => Keys.Count > 0 ? Keys[^1].Time : 0f;

    /// <summary>Sets both wrap modes.</summary>
    public void SetWrapMode(CurveWrapMode mode)
    {
        PreWrap = mode;
        PostWrap = mode;
    }

    /// <summary>Inserts a key in time order (a key at an existing time replaces it) and returns its index.</summary>
    public int AddKey(CurveKey key)
    {
        int i = 0;
        while (i < Keys.Count && Keys[i].Time < key.Time) i++;
        if (i < Keys.Count && Keys[i].Time == key.Time) Keys[i] = key;
        else Keys.Insert(i, key);
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new CurveKey(time, value));

    public void RemoveKey(int index)
    {
        if (index >= 0 && index < Keys.Count) Keys.RemoveAt(index);
    }

    /// <summary>The curve's value at <paramref name="time"/>; 0 without keys.</summary>
    public float Evaluate(float time)
    {
        int n = Keys.Count;
        if (n == 0) return 0f;
        if (n == 1 || float.IsNaN(time)) return Keys[0].Value;
        float start = Keys[0].Time, end = Keys[n - 1].Time;
        float span = end - start;
        if (span <= 0f) return Keys[0].Value;
        if (time < start) time = Wrap(time, start, span, PreWrap);
        else if (time > end) time = Wrap(time, start, span, PostWrap);

        // Few keys in practice: a linear search is as fast as a binary one and keeps ties simple.
        int i = 0;
        while (i < n - 2 && time >= Keys[i + 1].Time) i++;
        return EvaluateSpan(Keys[i], Keys[i + 1], time);
    }

    static float Wrap(float time, float start, float span, CurveWrapMode mode)
    {
        switch (mode)
        {
            case CurveWrapMode.Loop:
            {
                float r = (time - start) % span;
                if (r < 0f) r += span;
                return start + r;
            }
            case CurveWrapMode.PingPong:
            {
                float r = (time - start) % (2f * span);
                if (r < 0f) r += 2f * span;
                return start + (r <= span ? r : 2f * span - r);
            }
            default:
                return time < start ? start : start + span;
        }
    }

    static float EvaluateSpan(CurveKey a, CurveKey b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return time >= b.Time ? b.Value : a.Value;
        float s = Math.Clamp((time - a.Time) / dt, 0f, 1f);
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
