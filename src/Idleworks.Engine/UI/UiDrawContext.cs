using System.Numerics;

namespace Idleworks.Engine.UI;

/// <summary>
/// The state of one draw-list collection while it walks a canvas: the inherited alpha and clip, and the current element's
/// mapping from its own space to window pixels (bottom-left origin).
/// </summary>
internal sealed class UiDrawContext
{
    public UiDrawList List = null!;
    public float Alpha = 1f;
    public bool HasClip;
    public UiRectF Clip;

    Matrix4x4 _m;
    Vector2 _pivot;
    float _sx, _sy, _rotation;

    public float ScaleX => _sx;
    public float ScaleY => _sy;

    public void SetElement(UiRect rect)
    {
        _m = rect.Transform.LocalToWorld;
        var ax = Vector3.TransformNormal(Vector3.UnitX, _m);
        var ay = Vector3.TransformNormal(Vector3.UnitY, _m);
        _sx = new Vector2(ax.X, ax.Y).Length();
        _sy = new Vector2(ay.X, ay.Y).Length();
        float angle = MathF.Atan2(ax.Y, ax.X);
        _rotation = MathF.Abs(angle) < 1e-6f ? 0f : angle * (180f / MathF.PI);
        var t = _m.Translation;
        _pivot = new Vector2(t.X, t.Y);
    }

    /// <summary>A point of the element's space in window pixels.</summary>
    public Vector2 ToScreen(Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), _m);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>The window-pixel bounds of a rectangle of the element's space (rotation widens them).</summary>
    public UiRectF ToScreenBounds(UiRectF local)
    {
        var a = ToScreen(new Vector2(local.XMin, local.YMin));
        var b = ToScreen(new Vector2(local.XMin, local.YMax));
        var c = ToScreen(new Vector2(local.XMax, local.YMax));
        var d = ToScreen(new Vector2(local.XMax, local.YMin));
        return UiRectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>A command for a rectangle of the element's space, with colour, rotation and clip filled in.</summary>
    public UiDrawCommand Begin(UiDrawKind kind, UiGraphic? source, UiRectF local, Color color)
    {
        var origin = new Vector2(-local.XMin * _sx, -local.YMin * _sy);
        var rect = new UiRectF(_pivot.X - origin.X, _pivot.Y - origin.Y, local.Width * _sx, local.Height * _sy);
        color.A *= Alpha;
        return new UiDrawCommand
        {
            Kind = kind,
            Source = source,
            Rect = rect,
            Origin = origin,
            Rotation = _rotation,
            Color = color,
            Uv = new UiRectF(0f, 0f, 1f, 1f),
            HasClip = HasClip,
            Clip = Clip,
        };
    }

    public void Add(in UiDrawCommand command) => List.Commands.Add(command);
}
