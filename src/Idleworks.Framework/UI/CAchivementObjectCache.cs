
namespace Idleworks.Framework.UI;

/// <summary>The achievement popup's text and clip, looked up once by the HUD.</summary>
public class CAchivementObjectCache
{
    public UiText? mText;
    public ClipAnimation? mAnimation;
}
