namespace Idleworks.Framework.Foundation;

/// <summary>A min..max range set in level data; upgrades, coins and bots interpolate on it.</summary>
public class CRangedFloatParam
{
    /// <summary>A label only.</summary>
    public string Unit = "";
    public float MinVal;
    public float MaxVal;

    /// <summary>A uniform float in [MinVal, MaxVal], both ends possible.</summary>
    public float GetRandom() => CEngineUtil.GetRandomRange(MinVal, MaxVal);

    public bool Contains(float val) => MinVal <= val && val <= MaxVal;

    public float LerpValue(int curr_level, int min_level, int max_level) =>
        MinVal + CMath.Clamp01((curr_level - min_level) / (float)(max_level - min_level)) * (MaxVal - MinVal);
}
