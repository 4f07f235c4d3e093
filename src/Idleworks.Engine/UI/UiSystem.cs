using System.Numerics;

namespace Idleworks.Engine.UI;

/// <summary>
/// Runs the canvases: lays them out, routes the primary pointer (<see cref="InputState.PointerPosition"/>, a mouse or the
/// first touch) to their elements, collects what they draw, and carries the immediate-mode labels.
/// <para>
/// Every position it takes or gives is in window pixels with the origin at the window's bottom-left corner and y up, as
/// <see cref="InputState"/> reports them; only <see cref="Label"/> takes a top-left rectangle.
/// </para>
/// <para>
/// The pointer: the topmost pointer target under the pointer (canvases by descending sort order, later siblings over
/// earlier ones, children over their parent) is the hit. Enter and exit follow the hit and all its ancestors; stay is sent
/// to them every frame; down, up, click, drag and scroll go to the nearest object at or above the hit that handles them.
/// A press that lands on an element belongs to the canvas until it is released: <see cref="IsPointerConsumed"/> tells the
/// world (the joystick, taps on the ground) to leave it alone. The hit and that flag are worked out once per frame, at the
/// first question or at this system's frame step, whichever comes first, so gameplay that asks during its own frame step
/// sees this frame's answer; the events themselves are sent in this system's frame step.
/// </para>
/// </summary>
public sealed class UiSystem : IRuntimeSystem
{
    readonly List<UiCanvas> _canvases = new(8);
    readonly UiDrawList _drawList = new();
    readonly UiDrawContext _context = new();
    readonly UiPointerEvent _event = new();
    List<SceneObject> _hover = new(16);
    List<SceneObject> _hoverNext = new(16);

    readonly List<ImmediateLabel> _labels = new(16);
    int _labelFrame = -1;
    static readonly UiLabelStyle DefaultLabelStyle = new();

    int _stateFrame = -1;
    int _routedFrame = -1;
    SceneObject? _hit;
    bool _pressOnCanvas;
    bool _consumed;

    bool _pressActive;
    bool _dragging;
    SceneObject? _pressHit, _downTarget, _upTarget, _clickTarget, _dragTarget;
    Vector2 _lastPosition;
    bool _hasLastPosition;

    struct ImmediateLabel
    {
        public UiRectF Rect;
        public string Text;
        public UiLabelStyle Style;
    }

    /// <summary>The runtime's canvas system (created on first use).</summary>
    public static UiSystem Current => EngineRuntime.Current.GetSystem<UiSystem>();

    /// <summary>Window pixels the pointer must travel from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// Tells the size in pixels of a sprite by name (zero when unknown), for images that keep their sprite's aspect. The
    /// sprites of "Textures/" answer by default; null makes every image fill its rectangle.
    /// </summary>
    public Func<string, Vector2>? SpriteSizeResolver { get; set; } = static name =>
        Sprite.Load(name) is { } sprite ? new Vector2(sprite.Width, sprite.Height) : Vector2.Zero;

    /// <summary>The input field that takes the keyboard, if any.</summary>
    public UiInputField? FocusedInput { get; private set; }

    /// <summary>The enabled canvases (nested ones too), in sort order once a layout pass has run.</summary>
    public IReadOnlyList<UiCanvas> Canvases => _canvases;

    public Vector2 GetSpriteSize(string sprite)
    {
        if (SpriteSizeResolver == null) return Vector2.Zero;
        try { return SpriteSizeResolver(sprite); }
        catch (Exception ex)
        {
            Log.Exception(ex, "sprite size of '" + sprite + "'");
            return Vector2.Zero;
        }
    }

    // ---- canvases ----

    internal void Register(UiCanvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(UiCanvas canvas) => _canvases.Remove(canvas);

    void SortCanvases()
    {
        // Insertion sort: stable, allocation-free and nearly free on a list that is already sorted.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    static bool IsLiveRoot(UiCanvas c) => c.IsActiveAndEnabled && c.IsRoot;

    // ---- layout ----

    /// <summary>
    /// Brings every enabled canvas up to date: places root canvases over the window, applies content size fitters (deepest
    /// first), then lets layout groups place their children and re-places every element against its parent (top down).
    /// Runs after the late frame step, before pointer questions and before each draw-list collection.
    /// </summary>
    public void UpdateLayout()
    {
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!IsLiveRoot(c)) continue;
            c.Rect.Sync();
            FitTree(c.Transform);
            ArrangeTree(c.Transform);
        }
    }

    static void FitTree(Transform t)
    {
        var obj = t.Owner;
        if (!obj.ActiveInHierarchy) return;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) FitTree(children[i]);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiContentSizeFitter f && f.IsActiveAndEnabled)
            {
                try { f.Apply(); }
                catch (Exception ex) { Log.Exception(ex, "content size fitter of " + obj.Name); }
            }
        }
    }

    static void ArrangeTree(Transform t)
    {
        var obj = t.Owner;
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is UiRect r && !r.IsDestroyed) r.Sync();
            else if (c is UiLayoutGroup g && g.IsActiveAndEnabled)
            {
                try { g.Arrange(); }
                catch (Exception ex) { Log.Exception(ex, "layout group of " + obj.Name); }
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) ArrangeTree(children[i]);
    }

    // ---- pointer ----

    /// <summary>The object of the topmost pointer target under the pointer this frame, or null.</summary>
    public SceneObject? HoveredObject
    {
        get
        {
            EnsurePointerState();
            return SceneObject.Exists(_hit) ? _hit : null;
        }
    }

    /// <summary>True while the pointer is over an element that takes the pointer.</summary>
    public bool PointerOverBlockingElement => HoveredObject != null;

    /// <summary>
    /// True when the world must not take the primary pointer this frame: from the frame a press lands on an element to the
    /// frame it is released, and, while nothing is pressed, whenever the pointer is over such an element. A press that
    /// began on the world stays the world's even when the pointer then passes over an element.
    /// </summary>
    public bool IsPointerConsumed
    {
        get
        {
            EnsurePointerState();
            return _consumed;
        }
    }

    /// <summary>True when a window point (say, of a second finger) lies over an element that takes the pointer.</summary>
    public bool IsScreenPointOverBlockingElement(Vector2 screen) => HitTest(screen) != null;

    /// <summary>The object of the topmost pointer target at a window point, or null; uses the layout as it stands.</summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!IsLiveRoot(c)) continue;
            var hit = HitNode(c.Transform, screen, true, false, default);
            if (hit != null) return hit;
        }
        return null;
    }

    static SceneObject? HitNode(Transform t, Vector2 screen, bool blocks, bool hasClip, UiRectF clip)
    {
        var obj = t.Owner;
        if (!obj.ActiveInHierarchy) return null;
        var comps = obj.Components;
        UiRect? rect = null;
        bool masks = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case UiRect r: rect = r; break;
                case UiCanvas canvas when !canvas.Enabled: return null;
                case UiCanvasGroup g when g.Enabled:
                    blocks = g.IgnoreParentGroups ? g.BlocksPointer : blocks && g.BlocksPointer;
                    break;
                case UiMask m when m.Enabled: masks = true; break;
            }
        }
        bool childClip = hasClip;
        var childRect = clip;
        if (masks && rect != null)
        {
            var bounds = ScreenBoundsOf(rect);
            childRect = hasClip ? UiRectF.Intersect(clip, bounds) : bounds;
            childClip = true;
        }
        var children = t.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(children[i], screen, blocks, childClip, childRect);
            if (hit != null) return hit;
        }
        if (!blocks || rect == null || (hasClip && !clip.Contains(screen))) return null;
        Vector2 local = default;
        bool converted = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiGraphic g || !g.IsActiveAndEnabled || !g.PointerTarget) continue;
            if (!converted)
            {
                var l = Vector3.Transform(new Vector3(screen, 0f), rect.Transform.WorldToLocal);
                local = new Vector2(l.X, l.Y);
                converted = true;
            }
            if (g.HitTest(local)) return obj;
        }
        return null;
    }

    static UiRectF ScreenBoundsOf(UiRect rect)
    {
        var r = rect.Rect;
        var m = rect.Transform.LocalToWorld;
        var a = Project(new Vector2(r.XMin, r.YMin), m);
        var b = Project(new Vector2(r.XMin, r.YMax), m);
        var c = Project(new Vector2(r.XMax, r.YMax), m);
        var d = Project(new Vector2(r.XMax, r.YMin), m);
        return UiRectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    static Vector2 Project(Vector2 p, in Matrix4x4 m)
    {
        var w = Vector3.Transform(new Vector3(p, 0f), m);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Works out this frame's hit and whether the press belongs to the canvas; once per frame.</summary>
    void EnsurePointerState()
    {
        int frame = EngineTime.FrameCount;
        if (_stateFrame == frame) return;
        _stateFrame = frame;
        UpdateLayout();
        var input = EngineRuntime.Current.Input;
        _hit = HitTest(input.PointerPosition);
        if (input.PointerDown) _pressOnCanvas = _hit != null;
        bool pressing = input.PointerHeld || input.PointerDown || input.PointerUp;
        _consumed = pressing ? _pressOnCanvas : _hit != null;
    }

    void IRuntimeSystem.OnFrame(float delta)
    {
        EnsurePointerState();
        if (_routedFrame == _stateFrame) return;
        _routedFrame = _stateFrame;
        RoutePointer(EngineRuntime.Current.Input);
    }

    void IRuntimeSystem.OnLateFrame() => UpdateLayout();

    void IRuntimeSystem.OnSceneUnloaded()
    {
        _hover.Clear();
        _hoverNext.Clear();
        CancelPress();
        _hit = null;
        _pressOnCanvas = false;
        _consumed = false;
        FocusedInput = null;
    }

    void RoutePointer(InputState input)
    {
        var pos = input.PointerPosition;
        var hit = SceneObject.Exists(_hit) ? _hit : null;
        var e = _event;
        e.Position = pos;
        e.Delta = _hasLastPosition ? pos - _lastPosition : Vector2.Zero;
        _lastPosition = pos;
        _hasLastPosition = true;
        e.HitObject = hit;
        e.ScrollDelta = 0f;

        UpdateHover(hit);

        if (input.PointerDown) BeginPress(hit, pos);
        if (_pressActive)
        {
            if (input.PointerHeld || input.PointerUp) UpdateDrag(pos);
            // A forced release (focus lost) still ends the press and any drag, but clicks nothing.
            if (input.PointerUp) EndPress(allowClick: !input.PointerCancelled);
            else if (!input.PointerHeld) CancelPress();
        }

        if (input.ScrollDelta != 0f && hit != null)
        {
            var target = FindHandler<IUiScrollHandler>(hit);
            if (target != null)
            {
                e.ScrollDelta = input.ScrollDelta;
                Send(target, static (IUiScrollHandler h, UiPointerEvent ev) => h.OnScroll(ev));
                e.ScrollDelta = 0f;
            }
        }
    }

    void UpdateHover(SceneObject? hit)
    {
        var next = _hoverNext;
        next.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) next.Add(t.Owner);
        var old = _hover;
        for (int i = 0; i < old.Count; i++)
        {
            var o = old[i];
            if (!next.Contains(o) && SceneObject.Exists(o))
                Send(o, static (IUiPointerExitHandler h, UiPointerEvent ev) => h.OnPointerExit(ev));
        }
        // Outermost first, so a container hears of the pointer before the element inside it.
        for (int i = next.Count - 1; i >= 0; i--)
        {
            var o = next[i];
            if (!old.Contains(o)) Send(o, static (IUiPointerEnterHandler h, UiPointerEvent ev) => h.OnPointerEnter(ev));
        }
        _hover = next;
        _hoverNext = old;
        for (int i = _hover.Count - 1; i >= 0; i--)
        {
            var o = _hover[i];
            if (SceneObject.Exists(o)) Send(o, static (IUiPointerStayHandler h, UiPointerEvent ev) => h.OnPointerStay(ev));
        }
    }

    void BeginPress(SceneObject? hit, Vector2 pos)
    {
        CancelPress();
        if (FocusedInput != null && (hit == null || !hit.Transform.IsChildOf(FocusedInput.Transform)))
            FocusedInput.DeactivateInputField();
        if (hit == null) return;
        _pressActive = true;
        _pressHit = hit;
        _dragging = false;
        _downTarget = FindHandler<IUiPointerDownHandler>(hit);
        _upTarget = FindHandler<IUiPointerUpHandler>(hit);
        _clickTarget = FindHandler<IUiPointerClickHandler>(hit);
        _dragTarget = FindHandler<IUiDragHandler>(hit);
        var e = _event;
        e.PressPosition = pos;
        e.PressObject = hit;
        e.IsDragging = false;
        if (_downTarget != null) Send(_downTarget, static (IUiPointerDownHandler h, UiPointerEvent ev) => h.OnPointerDown(ev));
    }

    void UpdateDrag(Vector2 pos)
    {
        var e = _event;
        if (!_dragging && _dragTarget != null && Vector2.Distance(pos, e.PressPosition) >= DragThreshold)
        {
            _dragging = true;
            e.IsDragging = true;
            // A drag taken by something other than the clicked element (a list scrolled from one of its buttons) ends the click.
            if (_clickTarget != _dragTarget) _clickTarget = null;
            if (SceneObject.Exists(_dragTarget))
                Send(_dragTarget, static (IUiDragBeginHandler h, UiPointerEvent ev) => h.OnDragBegin(ev));
        }
        if (_dragging && e.Delta != Vector2.Zero && SceneObject.Exists(_dragTarget))
            Send(_dragTarget!, static (IUiDragHandler h, UiPointerEvent ev) => h.OnDrag(ev));
    }

    void EndPress(bool allowClick)
    {
        if (SceneObject.Exists(_upTarget)) Send(_upTarget!, static (IUiPointerUpHandler h, UiPointerEvent ev) => h.OnPointerUp(ev));
        // The click needs the pointer still over the element that took the press.
        if (allowClick && SceneObject.Exists(_clickTarget) && _hover.Contains(_clickTarget!))
            Send(_clickTarget!, static (IUiPointerClickHandler h, UiPointerEvent ev) => h.OnPointerClick(ev));
        if (_dragging && SceneObject.Exists(_dragTarget))
            Send(_dragTarget!, static (IUiDragEndHandler h, UiPointerEvent ev) => h.OnDragEnd(ev));
        ResetPress();
    }

    void CancelPress()
    {
        if (_pressActive && _dragging && SceneObject.Exists(_dragTarget))
            Send(_dragTarget!, static (IUiDragEndHandler h, UiPointerEvent ev) => h.OnDragEnd(ev));
        ResetPress();
    }

    void ResetPress()
    {
        _pressActive = false;
        _dragging = false;
        _pressHit = _downTarget = _upTarget = _clickTarget = _dragTarget = null;
        _event.IsDragging = false;
        _event.PressObject = null;
    }

    /// <summary>The object being pressed (the hit when the press began), or null.</summary>
    public SceneObject? PressedObject => _pressActive ? _pressHit : null;

    /// <summary>The nearest object at or above <paramref name="from"/> with an active, enabled handler of kind T.</summary>
    static SceneObject? FindHandler<T>(SceneObject from) where T : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.Owner;
        }
        return null;
    }

    void Send<T>(SceneObject target, Action<T, UiPointerEvent> call) where T : class
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler, _event); }
            catch (Exception ex) { Log.Exception(ex, "pointer handler " + c); }
        }
    }

    internal void SetFocus(UiInputField? field)
    {
        if (FocusedInput == field) return;
        var previous = FocusedInput;
        FocusedInput = field;
        if (previous != null && Component.Exists(previous)) previous.DeactivateInputField();
    }

    internal void ClearFocus(UiInputField field)
    {
        if (FocusedInput == field) FocusedInput = null;
    }

    // ---- immediate-mode labels ----

    /// <summary>
    /// Shows a text for this frame only, over every canvas: call it every frame it should show (debug read-outs). The
    /// rectangle is in window pixels with the origin at the top-left (the immediate-mode convention), not reference pixels.
    /// </summary>
    public void Label(UiRectF topLeftRect, string text, UiLabelStyle? style = null)
    {
        int frame = EngineTime.FrameCount;
        if (_labelFrame != frame)
        {
            _labels.Clear();
            _labelFrame = frame;
        }
        _labels.Add(new ImmediateLabel { Rect = topLeftRect, Text = text ?? "", Style = style ?? DefaultLabelStyle });
    }

    /// <summary>The labels shown this frame.</summary>
    public int LabelCount => _labelFrame == EngineTime.FrameCount ? _labels.Count : 0;

    // ---- drawing ----

    /// <summary>Lays out and collects this frame's draw list into the system's own list, which is reused every call.</summary>
    public UiDrawList CollectDrawList()
    {
        CollectDrawList(_drawList);
        return _drawList;
    }

    /// <summary>Lays out the canvases and writes what they draw into <paramref name="list"/> (cleared first).</summary>
    public void CollectDrawList(UiDrawList list)
    {
        list.Clear();
        UpdateLayout();
        var ctx = _context;
        ctx.List = list;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!IsLiveRoot(c)) continue;
            DrawNode(c.Transform, 1f, false, default);
        }
        if (_labelFrame == EngineTime.FrameCount) EmitLabels(list);
    }

    void DrawNode(Transform t, float alpha, bool hasClip, UiRectF clip)
    {
        var obj = t.Owner;
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        UiRect? rect = null;
        UiMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case UiRect r: rect = r; break;
                case UiCanvas canvas when !canvas.Enabled: return;
                case UiCanvasGroup g when g.Enabled: alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha; break;
                case UiMask m when m.Enabled: mask = m; break;
            }
        }
        // A fully transparent group hides its whole subtree.
        if (alpha <= 0f) return;
        bool childClip = hasClip;
        var childRect = clip;
        if (rect != null)
        {
            var ctx = _context;
            ctx.SetElement(rect);
            ctx.Alpha = alpha;
            ctx.HasClip = hasClip;
            ctx.Clip = clip;
            if (mask == null || mask.ShowMaskGraphic)
            {
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is not UiGraphic g || !g.IsActiveAndEnabled || g.Color.A * alpha <= 0f) continue;
                    try { g.Draw(ctx); }
                    catch (Exception ex) { Log.Exception(ex, "drawing " + g); }
                }
            }
            if (mask != null)
            {
                var bounds = ctx.ToScreenBounds(rect.Rect);
                childRect = hasClip ? UiRectF.Intersect(clip, bounds) : bounds;
                childClip = true;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], alpha, childClip, childRect);
    }

    void EmitLabels(UiDrawList list)
    {
        float screenH = UiCanvas.ScreenSize.Y;
        for (int i = 0; i < _labels.Count; i++)
        {
            var label = _labels[i];
            if (label.Text.Length == 0) continue;
            var style = label.Style;
            var r = label.Rect;
            // Top-left rectangle in, bottom-left rectangle out.
            var rect = new UiRectF(r.X, screenH - r.Y - r.Height, r.Width, r.Height);
            int first = list.Lines.Count;
            UiTextMetrics.LayoutLines(label.Text, style.FontSize, style.Wrap, false, 1f, style.Alignment, rect, list.Lines);
            int count = list.Lines.Count - first;
            if (count == 0) continue;
            list.Commands.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Text,
                Rect = rect,
                Color = style.TextColor,
                Uv = new UiRectF(0f, 0f, 1f, 1f),
                Text = label.Text.AsMemory(),
                FontSize = style.FontSize,
                LineStart = first,
                LineCount = count,
                Alignment = style.Alignment,
                HasOutline = style.OutlineColor.A > 0f,
                OutlineColor = style.OutlineColor,
                OutlineDistance = new Vector2(1f, 1f),
            });
        }
    }
}
