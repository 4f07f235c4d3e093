
namespace Idleworks.Framework.UI;

/// <summary>A placeholder component of the level data; it has no behaviour.</summary>
public class UIEventUtility : Component
{
}
