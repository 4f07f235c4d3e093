
/*
 * Groups one level's fog values, with defaults that give a mid-grey linear fog from distance 25 to
 * 300 and a density of 1.
 */
namespace Idleworks.Framework.App;

public enum EFogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

/// <summary>A level's fog setting.</summary>
public class CFogSettings
{
    public bool FogEnable = true;
    public Color FogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public float FogStartDistance = 25f;
    public float FogEndDistance = 300f;
    public float FogDensity = 1f;
    public EFogMode mFogMode = EFogMode.Linear;
}
