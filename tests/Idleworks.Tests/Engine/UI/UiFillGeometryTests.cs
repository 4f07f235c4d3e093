/*
 * Checks the geometry of partly filled images, for straight strips and for radial sweeps. Strips
 * are compared as a rectangle plus its texture coordinates. Radial fills pass through the Radial
 * helper, which returns the polygon's vertices, and are judged by their corners, area or
 * containment. A unit square and an offset 2:1 rectangle serve as shapes, so that mistakes in
 * position or proportion show up.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.UI;

public sealed class UiFillGeometryTests
{
    static readonly UiRectF Unit = new(0, 0, 1, 1);
    static readonly UiRectF Wide = new(10, 20, 200, 100);

    static Vector2[] Radial(UiRectF rect, UiFillMethod method, int origin, bool clockwise, float amount)
    {
        // BuildRadial writes into the caller's buffer, which must have room for MaxVertices, and
        // returns how many entries it used. The used part is copied to an array because stack
        // memory can't outlive this method.
        Span<Vector2> buffer = stackalloc Vector2[UiFillGeometry.MaxVertices];
        int n = UiFillGeometry.BuildRadial(rect, method, origin, clockwise, amount, buffer);
        return buffer[..n].ToArray();
    }

    /// <summary>
    /// Compares corners regardless of their order, within a small distance for rounding. The length
    /// check keeps additional vertices from going unnoticed.
    /// </summary>
    static void SameVertices(Vector2[] expected, Vector2[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        foreach (var e in expected)
            Assert.Contains(actual, a => Vector2.Distance(a, e) < 1e-4f);
    }

    /// <summary>
    /// Origin 1 fills from the far side: a quarter of 200 starts at 10 + 150 = 160, and a quarter
    /// of 100 at 20 + 75 = 95. Zero still succeeds with a strip of no width, and 1.7 is clamped to
    /// a full fill.
    /// </summary>
    [Theory]
    [InlineData(UiFillMethod.Horizontal, 0, 0.25f, 10f, 20f, 50f, 100f, 0f, 0f, 0.25f, 1f)]
    [InlineData(UiFillMethod.Horizontal, 1, 0.25f, 160f, 20f, 50f, 100f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(UiFillMethod.Vertical, 0, 0.25f, 10f, 20f, 200f, 25f, 0f, 0f, 1f, 0.25f)]
    [InlineData(UiFillMethod.Vertical, 1, 0.25f, 10f, 95f, 200f, 25f, 0f, 0.75f, 1f, 0.25f)]
    [InlineData(UiFillMethod.Horizontal, 0, 0f, 10f, 20f, 0f, 100f, 0f, 0f, 0f, 1f)]
    [InlineData(UiFillMethod.Vertical, 0, 1.7f, 10f, 20f, 200f, 100f, 0f, 0f, 1f, 1f)]
    public void StripsCoverTheFilledPartWithMatchingTextureCoordinates(UiFillMethod method, int origin, float amount,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        Assert.True(UiFillGeometry.TryGetStrip(Wide, method, origin, amount, out var part, out var uv));
        Assert.Equal(new UiRectF(x, y, w, h), part);
        Assert.Equal(new UiRectF(u, v, uw, vh), uv);
    }

    /// <summary>
    /// Zero, negative and NaN amounts give no vertices. A full fill is just the four corners, with
    /// no centre point.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-0.5f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(1f, 4)]
    public void RadialFullAndEmpty(float amount, int vertices)
    {
        var poly = Radial(Wide, UiFillMethod.Radial360, 0, true, amount);
        Assert.Equal(vertices, poly.Length);
        if (vertices == 4) Assert.Equal(200f * 100f, UiFillGeometry.Area(poly), 2);
    }

    [Fact]
    public void RadialQuarterFromTheBottomGoesTheWayItTurns()
    {
        // Clockwise on screen from the bottom: towards the left.
        SameVertices(new[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0.5f) },
            Radial(Unit, UiFillMethod.Radial360, 0, true, 0.25f));
        SameVertices(new[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0.5f) },
            Radial(Unit, UiFillMethod.Radial360, 0, false, 0.25f));
        // From the top, clockwise: towards the right.
        SameVertices(new[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0.5f) },
            Radial(Unit, UiFillMethod.Radial360, 2, true, 0.25f));
    }

    [Theory]
    [InlineData(UiFillMethod.Radial360, 0, true, 0.5f)]
    [InlineData(UiFillMethod.Radial360, 1, false, 0.1f)]
    [InlineData(UiFillMethod.Radial360, 3, true, 0.8f)]
    [InlineData(UiFillMethod.Radial180, 0, true, 0.3f)]
    [InlineData(UiFillMethod.Radial180, 2, false, 0.75f)]
    [InlineData(UiFillMethod.Radial90, 0, true, 0.5f)]
    [InlineData(UiFillMethod.Radial90, 3, false, 0.9f)]
    public void RadialFillsCoverTheirShareOfTheImageWhateverItsShape(UiFillMethod method, int origin, bool clockwise, float amount)
    {
        var poly = Radial(Wide, method, origin, clockwise, amount);
        // The sweep is measured on the image mapped onto a unit square, so any image covers the same share as that square.
        float unitArea = UiFillGeometry.Area(Radial(Unit, method, origin, clockwise, amount));
        // Stretching the unit square to 200 by 100 multiplies areas by 20000, whatever the sweep's
        // angle.
        Assert.Equal(unitArea * 200f * 100f, UiFillGeometry.Area(poly), 1);
        // Polygon corners sit on the rectangle's border, so this relies on Contains counting the
        // upper and right edges as inside.
        Assert.All(poly, p => Assert.True(Wide.Contains(p)));
    }

    [Theory]
    [InlineData(UiFillMethod.Radial360, 0.5f, 0.5f)]
    [InlineData(UiFillMethod.Radial360, 0.125f, 0.125f)]
    // 30 degrees from the bottom: the sweep is by angle, so it covers less than a twelfth of the area.
    [InlineData(UiFillMethod.Radial360, 1f / 12f, 0.0721688f)]
    [InlineData(UiFillMethod.Radial180, 0.5f, 0.5f)]
    [InlineData(UiFillMethod.Radial90, 0.5f, 0.5f)]
    public void RadialAreasAtKnownAngles(UiFillMethod method, float amount, float share)
    {
        // For 30 degrees the polygon is a triangle with legs 0.5 and 0.5 * tan(30°) = 0.288675, so
        // its area is 0.0721688. At 45 degrees both legs are 0.5, giving exactly 0.125.
        Assert.Equal(share, UiFillGeometry.Area(Radial(Unit, method, 0, true, amount)), 4);
    }
}
