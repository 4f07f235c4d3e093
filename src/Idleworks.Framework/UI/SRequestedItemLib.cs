
namespace Idleworks.Framework.UI;

/// <summary>The picture of one requested item type.</summary>
public struct SRequestedItemLib
{
    public int CandyType;
    public string? RequstedSprite;
}
