
namespace Idleworks.Framework.Foundation;

/// <summary>Points for a distance: from MinPoint at 0 to MaxPoint at MaxDist, in whole multiples of MinPoint.</summary>
public class CPointSystems : Component
{
    public int MinPoint = 5;
    public int MaxPoint = 100;
    public float MaxDist = 100f;

    public int CalculatePoint(float dist)
    {
        int v = (int)((MaxPoint - MinPoint) * CMath.Clamp01(dist / MaxDist) + MinPoint + 0.5f);
        int rounded = MinPoint > 0 ? v / MinPoint * MinPoint : v;
        return rounded <= 0 ? MinPoint : rounded;
    }
}
