
namespace Idleworks.Framework.Foundation;

/// <summary>
/// A weighted random key table: each key owns a band of the percentage line [0, 100] in insertion order.
/// A draw on a shared bound goes to the earlier key; a draw past the last band gives -1.
/// </summary>
public class CProbabilityCalculator
{
    public class CNumberProbably
    {
        public float ProbPercent;
        public float PropSpaceStartPercent;
        public float PropSpaceEndPercent;
    }

    public OrderedDictionary<int, CNumberProbably> ProbabilityPercentages = new();

    /// <summary>Adds the keys in the given order (a key already present throws) and lays out every band anew.</summary>
    public void Init(IEnumerable<KeyValuePair<int, float>> prob_space)
    {
        foreach (var entry in prob_space)
            ProbabilityPercentages.Add(entry.Key, new CNumberProbably { ProbPercent = entry.Value });
        float sum = 0f;
        foreach (var entry in ProbabilityPercentages)
        {
            var p = entry.Value;
            p.PropSpaceStartPercent = sum;
            sum += p.ProbPercent;
            p.PropSpaceEndPercent = sum;
            if (sum > 100f) Log.Error("PropSpaceEndPercent Overflow Error");
        }
    }

    public int GetRandomKey()
    {
        float r = CEngineUtil.GetRandomRange(0f, 100f);
        foreach (var entry in ProbabilityPercentages)
        {
            var p = entry.Value;
            if (p.PropSpaceStartPercent <= r && r <= p.PropSpaceEndPercent) return entry.Key;
        }
        return -1;
    }
}
