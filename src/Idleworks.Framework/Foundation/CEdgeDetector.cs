/*
 * Compares each sample with the one kept in Value, which the checks share and overwrite, so a
 * second check of the same sample finds no edge.
 */
namespace Idleworks.Framework.Foundation;

/// <summary>Rising and falling edges of a sampled bool.</summary>
public class CEdgeDetector
{
    public bool Value;

    public bool CheckRisingEdge(bool val)
    {
        bool edge = val && !Value;
        Value = val;
        return edge;
    }

    public bool Check(bool val) => CheckRisingEdge(val);

    public bool CheckFallingEdge(bool val)
    {
        bool edge = Value && !val;
        Value = val;
        return edge;
    }

    public void Reset() => Value = false;
}
