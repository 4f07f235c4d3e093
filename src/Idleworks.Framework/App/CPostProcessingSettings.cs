
namespace Idleworks.Framework.App;

/// <summary>A level's colour look-up table setting; applying it is up to the level content.</summary>
public class CPostProcessingSettings
{
    public bool LutEnable;
    public float LutAmount;
    public IAsset? SourceLut;
}
