
namespace Idleworks.Framework.UI;

/// <summary>Helpers on canvas rectangles.</summary>
public static class CRectTransformExtensions
{
    /// <summary>Zeroes the rectangle's four edge offsets, so it takes exactly its anchors' area.</summary>
    public static void ResetAllRectTransformProperties(UiRect rt)
    {
        rt.OffsetMin = System.Numerics.Vector2.Zero;
        rt.OffsetMax = System.Numerics.Vector2.Zero;
    }
}
