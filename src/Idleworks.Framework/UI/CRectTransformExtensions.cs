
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

    // The edge setters keep the other coordinate of the offset they change.

    public static void SetLeft(this UiRect rt, float left) => rt.OffsetMin = new System.Numerics.Vector2(left, rt.OffsetMin.Y);

    public static void SetRight(this UiRect rt, float right) => rt.OffsetMax = new System.Numerics.Vector2(-right, rt.OffsetMax.Y);

    public static void SetTop(this UiRect rt, float top) => rt.OffsetMax = new System.Numerics.Vector2(rt.OffsetMax.X, -top);

    public static void SetBottom(this UiRect rt, float bottom) => rt.OffsetMin = new System.Numerics.Vector2(rt.OffsetMin.X, bottom);
}
