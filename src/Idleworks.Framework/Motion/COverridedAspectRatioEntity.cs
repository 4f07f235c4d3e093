namespace Idleworks.Framework.Motion;

/// <summary>A fixed field of view for screens whose height over width lies within the limits (both inclusive).</summary>
public class COverridedAspectRatioEntity
{
    public float FieldOfView = 60f;
    public float MinFOVLimit;
    public float MaxFOVLimit;
}
