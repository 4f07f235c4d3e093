namespace Idleworks.Framework.Motion;

/// <summary>The index of a spline map's bucket: its place along the spline; the map has a single lane.</summary>
public class CSplineMapInd
{
    public int Forward;
    public int Right;

    public CSplineMapInd() { }

    public CSplineMapInd(int forward, int right)
    {
        Forward = forward;
        Right = right;
    }
}
