using System.Numerics;

namespace Idleworks.Engine.UI;

/// <summary>
/// A sprite (by name, from "Textures/"), or a flat colour without one, tinted by <see cref="UiGraphic.Color"/>.
/// A fill method shows only <see cref="FillAmount"/> of it: a strip or a radial sweep (see <see cref="UiFillMethod"/>).
/// </summary>
public sealed class UiImage : UiGraphic
{
    [Serialized] string? _sprite;
    [Serialized] UiFillMethod _fillMethod;
    [Serialized] float _fillAmount = 1f;
    [Serialized] int _fillOrigin;
    [Serialized] bool _fillClockwise = true;
    [Serialized] bool _preserveAspect;

    public string? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public UiFillMethod FillMethod
    {
        get => _fillMethod;
        set => _fillMethod = value;
    }

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public int FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = value;
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => _fillClockwise = value;
    }

    /// <summary>
    /// Draws the sprite at its own aspect, as large as fits the rectangle, placed by the pivot. The aspect comes from
    /// <see cref="UiSystem.SpriteSizeResolver"/>; without one (or for an unknown sprite) the whole rectangle is used.
    /// </summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => _preserveAspect = value;
    }

    /// <summary>The rectangle the sprite covers in the element's space, after aspect keeping.</summary>
    public UiRectF DrawnRect
    {
        get
        {
            var r = Rect.Rect;
            if (!_preserveAspect || _sprite == null) return r;
            var s = EngineRuntime.Current.FindSystem<UiSystem>()?.GetSpriteSize(_sprite) ?? Vector2.Zero;
            if (s.X <= 0f || s.Y <= 0f || r.Width <= 0f || r.Height <= 0f) return r;
            float aspect = s.X / s.Y;
            var fitted = r;
            if (r.Width / r.Height > aspect) fitted.Width = r.Height * aspect;
            else fitted.Height = r.Width / aspect;
            var pivot = Rect.Pivot;
            fitted.X = r.X + (r.Width - fitted.Width) * pivot.X;
            fitted.Y = r.Y + (r.Height - fitted.Height) * pivot.Y;
            return fitted;
        }
    }

    internal override void Draw(UiDrawContext context)
    {
        var r = DrawnRect;
        var method = _fillMethod;
        if (method == UiFillMethod.None)
        {
            var cmd = context.Begin(UiDrawKind.Quad, this, r, Color);
            cmd.Sprite = _sprite;
            cmd.FillAmount = 1f;
            context.Add(cmd);
            return;
        }
        if (UiFillGeometry.TryGetStrip(r, method, _fillOrigin, _fillAmount, out var part, out var uv))
        {
            if (part.Width <= 0f || part.Height <= 0f) return;
            var cmd = context.Begin(UiDrawKind.Quad, this, part, Color);
            cmd.Sprite = _sprite;
            cmd.Uv = uv;
            SetFill(ref cmd);
            context.Add(cmd);
            return;
        }
        Span<Vector2> points = stackalloc Vector2[UiFillGeometry.MaxVertices];
        int n = UiFillGeometry.BuildRadial(r, method, _fillOrigin, _fillClockwise, _fillAmount, points);
        if (n == 0 || r.Width <= 0f || r.Height <= 0f) return;
        var poly = context.Begin(UiDrawKind.Polygon, this, r, Color);
        poly.Sprite = _sprite;
        SetFill(ref poly);
        var list = context.List;
        poly.VertexStart = list.Vertices.Count;
        poly.VertexCount = n;
        for (int i = 0; i < n; i++)
        {
            list.Vertices.Add(context.ToScreen(points[i]));
            list.VertexUvs.Add(new Vector2((points[i].X - r.X) / r.Width, (points[i].Y - r.Y) / r.Height));
        }
        context.Add(poly);
    }

    void SetFill(ref UiDrawCommand cmd)
    {
        cmd.FillMethod = _fillMethod;
        cmd.FillAmount = _fillAmount;
        cmd.FillOrigin = _fillOrigin;
        cmd.FillClockwise = _fillClockwise;
    }
}
