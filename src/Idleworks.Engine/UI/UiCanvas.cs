using System.Numerics;

namespace Idleworks.Engine.UI;

/// <summary>
/// A screen-space canvas: the root of a tree of canvas elements, drawn over the world. Its layout is authored at a
/// reference resolution (a portrait phone, 1080 x 1920 by default) and scaled to the window: the scale blends the width
/// ratio and the height ratio geometrically by <see cref="MatchWidthOrHeight"/> (0 follows the width, 1 the height), so pixel
/// figures of the layout stay in reference pixels whatever the window. The canvas places its own object at the window's
/// centre with that scale; elements below it therefore have window-pixel world positions.
/// A canvas below another canvas is a plain element of the outer one (it only groups and can be switched off).
/// Disabling the component hides the canvas and takes it out of pointer routing; its objects keep running.
/// </summary>
public sealed class UiCanvas : Component
{
    [Serialized] Vector2 _referenceResolution = new(1080f, 1920f);
    [Serialized] float _matchWidthOrHeight = 0.5f;
    [Serialized] int _sortOrder;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = value;
    }

    /// <summary>0 scales by the width ratio, 1 by the height ratio, values between blend them.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Root canvases draw in ascending order (later ones on top) and take the pointer in descending order; equal orders keep
    /// the order in which the canvases were enabled.
    /// </summary>
    public int SortOrder
    {
        get => _sortOrder;
        set => _sortOrder = value;
    }

    public UiRect Rect { get; private set; } = null!;

    /// <summary>True unless another canvas lies above this one in the hierarchy.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.Owner.GetComponent<UiCanvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The window size in pixels, as the host reports it.</summary>
    public static Vector2 ScreenSize
    {
        get
        {
            var input = EngineRuntime.Current.Input;
            return new Vector2(Math.Max(1, input.ScreenWidth), Math.Max(1, input.ScreenHeight));
        }
    }

    /// <summary>Window pixels per reference pixel.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = ScreenSize;
            var reference = _referenceResolution;
            if (reference.X <= 0f || reference.Y <= 0f) return 1f;
            float logW = MathF.Log2(screen.X / reference.X);
            float logH = MathF.Log2(screen.Y / reference.Y);
            return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(_matchWidthOrHeight, 0f, 1f));
        }
    }

    /// <summary>The canvas's size in reference pixels: the window divided by the scale.</summary>
    public Vector2 CanvasSize => ScreenSize / ScaleFactor;

    protected internal override void OnCreated()
    {
        EnsureRect();
    }

    protected internal override void OnEnabled()
    {
        EnsureRect();
        Rect.Sync();
        EngineRuntime.Current.GetSystem<UiSystem>().Register(this);
    }

    protected internal override void OnDisabled()
    {
        if (EngineRuntime.HasCurrent) EngineRuntime.Current.FindSystem<UiSystem>()?.Unregister(this);
    }

    protected internal override void OnDestroyed()
    {
        if (EngineRuntime.HasCurrent) EngineRuntime.Current.FindSystem<UiSystem>()?.Unregister(this);
    }

    void EnsureRect()
    {
        if (Rect != null && !Rect.IsDestroyed) return;
        Rect = Owner.GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();
        Rect._rootCanvas = this;
    }

    /// <summary>Places a root canvas over the window; writes only what changed, so a still canvas dirties nothing.</summary>
    internal void ApplyRootTransform()
    {
        var screen = ScreenSize;
        float s = ScaleFactor;
        var pos = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
        var t = Transform;
        var parent = t.Parent;
        if (parent == null)
        {
            if (t.LocalPosition != pos) t.LocalPosition = pos;
            if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
            var scale = new Vector3(s, s, s);
            if (t.LocalScale != scale) t.LocalScale = scale;
            return;
        }
        if (Vector3.DistanceSquared(t.Position, pos) > 1e-6f) t.Position = pos;
        var rot = t.Rotation;
        if (MathF.Abs(Quaternion.Dot(rot, Quaternion.Identity)) < 0.999999f) t.Rotation = Quaternion.Identity;
        var ps = parent.LossyScale;
        var local = new Vector3(Div(s, ps.X), Div(s, ps.Y), Div(s, ps.Z));
        if (Vector3.DistanceSquared(t.LocalScale, local) > 1e-10f) t.LocalScale = local;
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// A window point (bottom-left origin) in reference pixels from the canvas's bottom-left corner. With a camera's
    /// world-to-screen point this places canvas content over a world object; <see cref="UiRect.ScreenToLocal"/> gives the
    /// same point in any element's own space.
    /// </summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    /// <summary>A point in reference pixels from the canvas's bottom-left corner to window pixels (bottom-left origin).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;
}
