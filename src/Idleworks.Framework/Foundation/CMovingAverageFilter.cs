/*
 * Smooths a vector signal: AddSample feeds a sliding window, oldest first, and Compute averages
 * its contents afresh.
 */
using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>Mean of the last <see cref="MALength"/> vector samples.</summary>
public class CMovingAverageFilter
{
    public List<Vector3> Samples = new();
    public int MALength = 1;

    public void SetLength(int ma_length)
    {
        MALength = ma_length;
        Samples.Clear();
    }

    public void AddSample(Vector3 val)
    {
        Samples.Add(val);
        // One removal is enough because SetLength empties the window when it changes the length.
        if (Samples.Count > MALength) Samples.RemoveAt(0);
    }

    public Vector3 Compute()
    {
        if (Samples.Count == 0) return Vector3.Zero;
        var sum = Vector3.Zero;
        for (int i = 0; i < Samples.Count; i++) sum += Samples[i];
        // Dividing by the samples held, not MALength, keeps a part-filled window's mean right.
        return sum / Samples.Count;
    }

    public void Reset() => Samples.Clear();
}
