using System.Numerics;

namespace Idleworks.Engine.UI;

public enum UiAxis { Horizontal = 0, Vertical = 1 }

/// <summary>
/// The rectangle of a canvas element, placed relative to its parent element's rectangle.
/// <para>
/// Units are the canvas's reference pixels in the element's own space and window pixels in world space: under a screen
/// canvas an element's <see cref="Transform.Position"/> is its pivot in window pixels, origin at the bottom-left, y up
/// (the convention of <see cref="InputState"/>), so gameplay can place an element at a screen point by setting its position.
/// </para>
/// <para>
/// The anchors are fractions of the parent rectangle; their pivot-weighted point is the reference the anchored position is
/// measured from. The size is the anchors' span of the parent plus <see cref="SizeDelta"/>. The object's transform and the
/// anchored position always describe the same place: moving the transform changes the anchored position, and when the parent
/// rectangle changes size (a window resize) the element keeps its anchored position, so anchored-to-the-top elements stay at
/// the top. Sibling order is the scene object's child order: later siblings draw over earlier ones.
/// </para>
/// </summary>
public sealed class UiRect : Component
{
    [Serialized] Vector2 _anchorMin = new(0.5f, 0.5f);
    [Serialized] Vector2 _anchorMax = new(0.5f, 0.5f);
    [Serialized] Vector2 _pivot = new(0.5f, 0.5f);
    [Serialized] Vector2 _anchoredPosition;
    [Serialized] Vector2 _sizeDelta = new(100f, 100f);

    // The local position written at the last reconciliation. It is level data on purpose: a clone carries it, so the clone's
    // first reconciliation can tell "placed by moving its transform after cloning" from "untouched" (keep anchored position).
    // Never reconciled (fresh level data) means the anchored position is the truth.
    [Serialized(CloneOnly = true)] bool _hasSynced;
    [Serialized(CloneOnly = true)] Vector2 _syncedLocal;

    UiRect? _refParent;
    bool _hasRef;
    Vector2 _lastRef;
    internal UiCanvas? _rootCanvas;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { Sync(); _anchorMin = value; Sync(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { Sync(); _anchorMax = value; Sync(); }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { Sync(); _pivot = value; Sync(); }
    }

    /// <summary>The pivot's offset from the anchor reference point, in reference pixels.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { Sync(); _anchoredPosition = value; Sync(); }
    }

    /// <summary>The size beyond the anchors' span of the parent: the plain size when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { Sync(); _sizeDelta = value; Sync(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Sync(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            var max = OffsetMax;
            Sync();
            _sizeDelta = max - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            Sync();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Sync(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            var min = OffsetMin;
            Sync();
            _sizeDelta = value - min;
            _anchoredPosition = min + _sizeDelta * _pivot;
            Sync();
        }
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Sync();
        _anchorMin = min;
        _anchorMax = max;
        Sync();
    }

    /// <summary>Anchors to the parent's corners with zero offsets: the element fills its parent.</summary>
    public void Stretch()
    {
        Sync();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Sync();
    }

    /// <summary>The element's parent rectangle, or null for a canvas root or an element outside any canvas.</summary>
    public UiRect? ParentRect => _rootCanvas is { IsRoot: true } ? null : Transform.Parent?.Owner.GetComponent<UiRect>();

    /// <summary>The top-level canvas this element belongs to, or null outside any.</summary>
    public UiCanvas? Canvas
    {
        get
        {
            UiCanvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.Owner.GetComponent<UiCanvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>Width and height in reference pixels.</summary>
    public Vector2 Size
    {
        get
        {
            if (_rootCanvas is { IsRoot: true } canvas) return canvas.CanvasSize;
            var parent = Transform.Parent?.Owner.GetComponent<UiRect>();
            var parentSize = parent?.Size ?? Vector2.Zero;
            return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle in the element's own space: the pivot is the origin, y up.</summary>
    public UiRectF Rect
    {
        get
        {
            var size = Size;
            var pivot = _rootCanvas is { IsRoot: true } ? new Vector2(0.5f, 0.5f) : _pivot;
            return new UiRectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along one axis to <paramref name="size"/>, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(UiAxis axis, float size)
    {
        int a = (int)axis;
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var delta = SizeDelta;
        float span = a == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        if (a == 0) delta.X = size - span;
        else delta.Y = size - span;
        SizeDelta = delta;
    }

    /// <summary>
    /// Places the element along one axis the way layout groups do: anchored to the parent's left (horizontal) or top
    /// (vertical) edge, <paramref name="inset"/> reference pixels in, <paramref name="size"/> long.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(UiAxis axis, float inset, float size)
    {
        Sync();
        if (axis == UiAxis.Horizontal)
        {
            _anchorMin.X = 0f;
            _anchorMax.X = 0f;
            _sizeDelta.X = size;
            _anchoredPosition.X = inset + size * _pivot.X;
        }
        else
        {
            _anchorMin.Y = 1f;
            _anchorMax.Y = 1f;
            _sizeDelta.Y = size;
            _anchoredPosition.Y = -(inset + size * (1f - _pivot.Y));
        }
        Sync();
    }

    /// <summary>The pivot in window pixels, bottom-left origin; setting it moves the element there.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            SyncChain();
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            SyncChain();
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
            Sync();
        }
    }

    /// <summary>A point of the element's own space in window pixels (bottom-left origin).</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        SyncChain();
        var w = Vector3.Transform(new Vector3(local, 0f), Transform.LocalToWorld);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>
    /// A window point (bottom-left origin) in the element's own space (pivot origin, reference pixels): the conversion for
    /// placing an element over a world object, given the camera's screen point of it.
    /// </summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        SyncChain();
        var l = Vector3.Transform(new Vector3(screen, 0f), Transform.WorldToLocal);
        return new Vector2(l.X, l.Y);
    }

    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenToLocal(screen));

    /// <summary>The corners in window pixels (bottom-left origin): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners needed", nameof(corners));
        SyncChain();
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Project(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Project(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Project(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Project(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>The axis-aligned bounds of the element in window pixels (bottom-left origin).</summary>
    public UiRectF ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return UiRectF.FromMinMax(min, max);
        }
    }

    static Vector2 Project(Vector2 local, in Matrix4x4 m)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), m);
        return new Vector2(w.X, w.Y);
    }

    protected internal override void OnCreated() => Sync();

    /// <summary>Reconciles this element and every element above it, so world positions are current.</summary>
    public void SyncChain()
    {
        var parent = ParentRect;
        if (parent != null) parent.SyncChain();
        Sync();
    }

    /// <summary>
    /// Reconciles the transform with the anchored position: adopts a move of the transform, then re-places the element
    /// against its parent's current rectangle.
    /// </summary>
    internal void Sync()
    {
        if (_rootCanvas is { IsRoot: true } canvas)
        {
            canvas.ApplyRootTransform();
            return;
        }
        var parent = Transform.Parent?.Owner.GetComponent<UiRect>();
        var reference = ComputeReference(parent);
        var lp = Transform.LocalPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (_hasSynced)
        {
            bool moved = local != _syncedLocal;
            if (!_hasRef || parent != _refParent)
            {
                // New parent (or a fresh clone): a transform moved since then keeps its place; otherwise the anchored
                // position is kept, as for an element re-parented with its local values.
                if (moved) _anchoredPosition = local - reference;
            }
            else if (moved) _anchoredPosition = local - _lastRef;
        }
        var target = reference + _anchoredPosition;
        if (target != local) Transform.LocalPosition = new Vector3(target.X, target.Y, lp.Z);
        _syncedLocal = target;
        _hasSynced = true;
        _lastRef = reference;
        _refParent = parent;
        _hasRef = true;
    }

    Vector2 ComputeReference(UiRect? parent)
    {
        if (parent == null) return Vector2.Zero;
        var pr = parent.Rect;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return pr.Min + pr.Size * anchor;
    }
}
