using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>An axis-aligned rectangle on the XZ plane: <see cref="Size"/>.X along x, <see cref="Size"/>.Y along z.</summary>
public class CRectangle
{
    public Vector3 Center;
    public Vector2 Size;

    public CRectangle(Vector3 center, Vector2 size)
    {
        Center = center;
        Size = size;
    }

    /// <summary>True when the rectangles overlap; touching edges do not count.</summary>
    public bool IsIntersect(CRectangle rect_other) =>
        MathF.Abs(Center.X - rect_other.Center.X) < (Size.X + rect_other.Size.X) / 2f &&
        MathF.Abs(Center.Z - rect_other.Center.Z) < (Size.Y + rect_other.Size.Y) / 2f;
}
