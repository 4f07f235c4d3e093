using System.Numerics;

namespace Idleworks.Engine.UI;

public enum UiScrollMovement
{
    /// <summary>The content cannot leave the viewport uncovered: it stops at its edges.</summary>
    Clamped,
    /// <summary>The content moves freely.</summary>
    Unrestricted,
}

/// <summary>
/// A scrollable list: dragging (or the mouse wheel) over it moves <see cref="Content"/> inside <see cref="Viewport"/>
/// (its own rectangle when unset); put a <see cref="UiMask"/> on the viewport to hide what lies outside. Clamped content
/// stops at its edges; content smaller than the viewport rests at the side its pivot names. After a drag the content
/// glides on and slows down when <see cref="Inertia"/> is on. Time is unscaled, so lists scroll in a paused game.
/// </summary>
public sealed class UiScrollView : Component, IUiDragBeginHandler, IUiDragHandler, IUiDragEndHandler, IUiScrollHandler
{
    [Serialized] UiRect? _content;
    [Serialized] UiRect? _viewport;
    [Serialized] bool _horizontal = true;
    [Serialized] bool _vertical = true;
    [Serialized] UiScrollMovement _movement = UiScrollMovement.Clamped;
    [Serialized] bool _inertia = true;
    [Serialized] float _decelerationRate = 0.135f;
    [Serialized] float _scrollSensitivity = 40f;

    bool _dragging;
    Vector2 _dragStartPointer;
    Vector2 _dragStartContent;
    Vector2 _previousContent;
    bool _hasPrevious;

    /// <summary>Every move of the content, with the new <see cref="NormalizedPosition"/>.</summary>
    public UiEvent<Vector2> ValueChanged { get; } = new();

    public UiRect? Content
    {
        get => _content;
        set => _content = value;
    }

    public UiRect? Viewport
    {
        get => _viewport;
        set => _viewport = value;
    }

    public bool Horizontal
    {
        get => _horizontal;
        set => _horizontal = value;
    }

    public bool Vertical
    {
        get => _vertical;
        set => _vertical = value;
    }

    public UiScrollMovement Movement
    {
        get => _movement;
        set => _movement = value;
    }

    public bool Inertia
    {
        get => _inertia;
        set => _inertia = value;
    }

    /// <summary>The fraction of the glide speed left after one second (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Reference pixels moved per unit of wheel movement.</summary>
    public float ScrollSensitivity
    {
        get => _scrollSensitivity;
        set => _scrollSensitivity = value;
    }

    /// <summary>The glide speed of the content in reference pixels per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    UiRect View => Component.Exists(_viewport) ? _viewport! : Owner.GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();

    bool HasContent => Component.Exists(_content);

    /// <summary>
    /// Where the view is along the hidden part of the content, 0..1 per axis: x 0 at the content's left end, y 0 at its
    /// bottom and 1 at its top. An axis on which the content fits the viewport reads 0.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!HasContent) return Vector2.Zero;
            GetBounds(out var view, out var cmin, out var cmax);
            return new Vector2(Normalized(view.XMin, view.Width, cmin.X, cmax.X), Normalized(view.YMin, view.Height, cmin.Y, cmax.Y));
        }
        set
        {
            if (!HasContent) return;
            GetBounds(out var view, out var cmin, out var cmax);
            var offset = Vector2.Zero;
            float hiddenX = cmax.X - cmin.X - view.Width, hiddenY = cmax.Y - cmin.Y - view.Height;
            if (hiddenX > 0f) offset.X = view.XMin - Math.Clamp(value.X, 0f, 1f) * hiddenX - cmin.X;
            if (hiddenY > 0f) offset.Y = view.YMin - Math.Clamp(value.Y, 0f, 1f) * hiddenY - cmin.Y;
            MoveContent(offset);
            Velocity = Vector2.Zero;
        }
    }

    static float Normalized(float viewMin, float viewSize, float cmin, float cmax)
    {
        float hidden = cmax - cmin - viewSize;
        return hidden <= 0f ? 0f : Math.Clamp((viewMin - cmin) / hidden, 0f, 1f);
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    void IUiDragBeginHandler.OnDragBegin(UiPointerEvent e)
    {
        if (!HasContent || !IsActiveAndEnabled) return;
        _dragging = true;
        Velocity = Vector2.Zero;
        // From the press, not from where the drag threshold was crossed, so the list keeps up with the finger.
        _dragStartPointer = View.ScreenToLocal(e.PressPosition);
        _dragStartContent = _content!.AnchoredPosition;
    }

    void IUiDragHandler.OnDrag(UiPointerEvent e)
    {
        if (!_dragging || !HasContent) return;
        var delta = View.ScreenToLocal(e.Position) - _dragStartPointer;
        if (!_horizontal) delta.X = 0f;
        if (!_vertical) delta.Y = 0f;
        _content!.AnchoredPosition = _dragStartContent + ToContentSpace(delta);
        if (_movement == UiScrollMovement.Clamped) Clamp();
    }

    void IUiDragEndHandler.OnDragEnd(UiPointerEvent e) => _dragging = false;

    void IUiScrollHandler.OnScroll(UiPointerEvent e)
    {
        if (!HasContent || !IsActiveAndEnabled) return;
        // Wheel up shows what lies above: the content moves down.
        float amount = -e.ScrollDelta * _scrollSensitivity;
        var delta = _vertical ? new Vector2(0f, amount) : _horizontal ? new Vector2(-amount, 0f) : Vector2.Zero;
        MoveContent(delta);
        if (_movement == UiScrollMovement.Clamped) Clamp();
    }

    protected internal override void OnDisabled()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void OnLateFrame()
    {
        if (!HasContent) return;
        float dt = EngineTime.UnscaledDelta;
        var pos = _content!.AnchoredPosition;
        if (!_hasPrevious)
        {
            _previousContent = pos;
            _hasPrevious = true;
        }
        if (_dragging)
        {
            if (dt > 0f) Velocity = Vector2.Lerp(Velocity, (pos - _previousContent) / dt, Math.Clamp(dt * 10f, 0f, 1f));
        }
        else if (_inertia && Velocity != Vector2.Zero && dt > 0f)
        {
            var v = Velocity * MathF.Pow(_decelerationRate, dt);
            if (v.LengthSquared() < 1f) v = Vector2.Zero;
            Velocity = v;
            _content.AnchoredPosition = pos + v * dt;
        }
        else if (!_inertia) Velocity = Vector2.Zero;
        if (_movement == UiScrollMovement.Clamped)
        {
            var offset = Clamp();
            // The edge stops the glide along the axis it was reached on.
            var v = Velocity;
            if (offset.X != 0f) v.X = 0f;
            if (offset.Y != 0f) v.Y = 0f;
            Velocity = v;
        }
        var now = _content.AnchoredPosition;
        if (now != _previousContent) ValueChanged.Invoke(NormalizedPosition);
        _previousContent = now;
    }

    /// <summary>Moves the content back inside its limits; returns the move in viewport space.</summary>
    Vector2 Clamp()
    {
        GetBounds(out var view, out var cmin, out var cmax);
        var pivot = _content!.Pivot;
        var offset = new Vector2(
            _horizontal ? AxisOffset(view.XMin, view.XMax, cmin.X, cmax.X, pivot.X) : 0f,
            _vertical ? AxisOffset(view.YMin, view.YMax, cmin.Y, cmax.Y, pivot.Y) : 0f);
        if (MathF.Abs(offset.X) < 1e-4f) offset.X = 0f;
        if (MathF.Abs(offset.Y) < 1e-4f) offset.Y = 0f;
        if (offset != Vector2.Zero) MoveContent(offset);
        return offset;
    }

    static float AxisOffset(float vmin, float vmax, float cmin, float cmax, float pivot)
    {
        float size = cmax - cmin, viewSize = vmax - vmin;
        if (size < viewSize)
        {
            // Content smaller than the view is treated as view-sized around its pivot, so it rests at the pivot's side.
            float missing = viewSize - size;
            cmin -= missing * pivot;
            cmax += missing * (1f - pivot);
        }
        if (cmin > vmin) return vmin - cmin;
        if (cmax < vmax) return vmax - cmax;
        return 0f;
    }

    /// <summary>The viewport's rectangle and the content's bounds, both in the viewport's own space.</summary>
    void GetBounds(out UiRectF view, out Vector2 cmin, out Vector2 cmax)
    {
        var v = View;
        view = v.Rect;
        Span<Vector2> corners = stackalloc Vector2[4];
        _content!.GetScreenCorners(corners);
        cmin = new Vector2(float.MaxValue);
        cmax = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = v.ScreenToLocal(corners[i]);
            cmin = Vector2.Min(cmin, p);
            cmax = Vector2.Max(cmax, p);
        }
    }

    void MoveContent(Vector2 viewDelta)
    {
        if (viewDelta == Vector2.Zero) return;
        _content!.AnchoredPosition += ToContentSpace(viewDelta);
    }

    /// <summary>A movement in the viewport's space as a change of the content's anchored position.</summary>
    Vector2 ToContentSpace(Vector2 viewDelta)
    {
        var world = View.Transform.TransformVector(new Vector3(viewDelta, 0f));
        var parent = _content!.Transform.Parent;
        var local = parent == null ? world : parent.InverseTransformVector(world);
        return new Vector2(local.X, local.Y);
    }
}
