namespace Idleworks.Framework.App;

/// <summary>One frame-rate band [min, max).</summary>
[Serializable]
public class CFPSMinMaxVal
{
    public float MinFpsIncluded;
    public float MaxFpsExcluded;
}
