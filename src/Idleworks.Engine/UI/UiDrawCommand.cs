using System.Numerics;

namespace Idleworks.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A rectangle: a sprite or texture (part of it for strip fills), or a flat colour when it has neither.</summary>
    Quad,
    /// <summary>
    /// A radial fill: a triangle fan of the list's vertices around the first, textured through their coordinates. The
    /// vertices are final window positions (any rotation is already applied); Rect and Rotation only describe the image.
    /// </summary>
    Polygon,
    /// <summary>
    /// Lines of text, each at its own upper-left corner (already placed, rotation included); the glyphs of a line turn by
    /// Rotation about that corner. Optionally outlined.
    /// </summary>
    Text,
    /// <summary>One canvas particle: a sprite, or a soft round dot without one, upright, centred in Rect.</summary>
    Particle,
}

/// <summary>
/// One thing the canvas draws. Every position and size is in window pixels with the origin at the window's bottom-left
/// corner and y up (the convention of <see cref="InputState"/>); a top-left drawer flips y once (y' = height - y).
/// Commands come in drawing order: canvases by ascending sort order, each canvas's tree depth-first in child order, then
/// the immediate-mode labels.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;

    /// <summary>The element that produced the command; null for immediate-mode labels.</summary>
    public UiGraphic? Source;

    /// <summary>The rectangle before rotation: lower-left corner and size.</summary>
    public UiRectF Rect;

    /// <summary>The rotation centre (the element's pivot), as an offset from <see cref="Rect"/>'s lower-left corner.</summary>
    public Vector2 Origin;

    /// <summary>Degrees, counter-clockwise as seen on screen, about the rotation centre.</summary>
    public float Rotation;

    /// <summary>Final colour: the element's colour with the canvas groups' alpha applied.</summary>
    public Color Color;

    public string? Sprite;
    public string? Texture;

    /// <summary>The part of the sprite or texture drawn, 0..1 with the origin at the image's bottom-left.</summary>
    public UiRectF Uv;

    public UiFillMethod FillMethod;
    public float FillAmount;
    public int FillOrigin;
    public bool FillClockwise;

    /// <summary>Polygon vertices in <see cref="UiDrawList.Vertices"/> (their texture coordinates in <see cref="UiDrawList.VertexUvs"/>).</summary>
    public int VertexStart;
    public int VertexCount;

    /// <summary>The characters of a text command (empty for other kinds); the lines index into it.</summary>
    public ReadOnlyMemory<char> Text;

    /// <summary>Font size in window pixels: a line is <see cref="UiTextMetrics.LineHeightFactor"/> sizes tall.</summary>
    public float FontSize;

    /// <summary>Lines in <see cref="UiDrawList.Lines"/>: ranges of <see cref="Text"/> with their upper-left corners.</summary>
    public int LineStart;
    public int LineCount;
    public UiAlignment Alignment;

    public bool HasOutline;
    public Color OutlineColor;

    /// <summary>Outline offset in window pixels; the outline is drawn at the four diagonal offsets (±x, ±y).</summary>
    public Vector2 OutlineDistance;

    /// <summary>When set, only the part inside <see cref="Clip"/> is drawn (a mask above the element).</summary>
    public bool HasClip;
    public UiRectF Clip;
}
