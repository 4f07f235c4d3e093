using System.Numerics;

namespace Idleworks.Engine.UI;

/// <summary>
/// Base of the canvas elements that draw something. A graphic with <see cref="PointerTarget"/> set takes the pointer over its
/// rectangle: pointer events go to it (and bubble up to its ancestors' handlers), and the world does not get the pointer there.
/// </summary>
public abstract class UiGraphic : Component
{
    [Serialized] Color _color = Color.White;
    [Serialized] bool _pointerTarget = true;
    UiRect? _rect;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Sets only the alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => _color.A;
        set => _color.A = value;
    }

    public bool PointerTarget
    {
        get => _pointerTarget;
        set => _pointerTarget = value;
    }

    /// <summary>The element's rectangle (added with the graphic when missing).</summary>
    public UiRect Rect
    {
        get
        {
            if (_rect == null || _rect.IsDestroyed) _rect = Owner.GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();
            return _rect;
        }
    }

    protected internal override void OnCreated() => _ = Rect;

    /// <summary>Appends this graphic's draw commands; the context is already set to this element.</summary>
    internal abstract void Draw(UiDrawContext context);

    /// <summary>Whether a point of the element's own space takes the pointer.</summary>
    internal virtual bool HitTest(Vector2 local) => Rect.Rect.Contains(local);
}
