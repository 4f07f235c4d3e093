using System.Numerics;

namespace Idleworks.Framework.UI;

/// <summary>
/// The level's on-screen joystick: one stick, each axis -1..1, which the joystick drivers read through the round
/// controller. It reads whichever source the player is using, every frame before the jobs step:
/// <list type="bullet">
/// <item>a finger, or a mouse drag, that starts on the play area (not on a HUD element): the stick appears where it
/// started and deflects by how far it has moved from there, full at <see cref="RadiusPixels"/>, as on a phone;</item>
/// <item>otherwise the WASD and arrow keys, at full deflection, diagonals normalised.</item>
/// </list>
/// A drag holds the stick until it is released; keys pressed meanwhile are ignored.
/// </summary>
[ExecutionOrder(-100)]
public class COnScreenJoystick : Component
{
    /// <summary>The drawn parts of the stick, shown or hidden by the round controller; hiding them leaves the control working.</summary>
    public SceneObject? Graphics;

    /// <summary>The stick's ring, placed where a drag starts and shown only while it lasts.</summary>
    public UiRect? Base;

    /// <summary>The knob, placed at the deflection within the ring.</summary>
    public UiRect? Knob;

    /// <summary>
    /// The drag that gives full deflection, in the reference pixels of the canvas the ring is drawn on (so the knob
    /// stops at the ring's edge on any screen); without a ring, in pixels of a screen 1080 pixels on its shorter side.
    /// </summary>
    public float RadiusPixels = 150f;

    public bool KeyboardEnabled = true;

    float _horizontal;
    float _vertical;
    int _finger = NoFinger;
    bool _mouseDrag;
    Vector2 _origin;
    bool _keysHeld;

    const int NoFinger = int.MinValue;

    public float Horizontal
    {
        get => _horizontal;
        set => _horizontal = Deflection(value);
    }

    public float Vertical
    {
        get => _vertical;
        set => _vertical = Deflection(value);
    }

    /// <summary>True while a finger, a mouse drag or a steering key holds the stick.</summary>
    public bool IsPressed => _finger != NoFinger || _mouseDrag || _keysHeld;

    /// <summary>Where the current drag started, in screen pixels (bottom-left origin).</summary>
    public Vector2 DragOrigin => _origin;

    static float Deflection(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);

    /// <summary>Shows or hides the drawn parts; called every frame, so it touches the object only on a change.</summary>
    public void SetGraphicsVisible(bool visible)
    {
        if (Graphics != null && Graphics.ActiveSelf != visible) Graphics.SetActive(visible);
    }

    public bool GetGraphicsVisible() => Graphics?.ActiveSelf ?? false;

    protected override void OnCreated() => ShowBase(false);

    protected override void OnDisabled() => Release();

    protected override void OnFrame()
    {
        var input = EngineRuntime.Current.Input;
        if (_finger != NoFinger) FollowFinger(input);
        else if (!_mouseDrag) TryStartFinger(input);
        // The desktop mirrors the first finger onto the pointer, so the mouse counts only while no finger is down.
        if (_finger == NoFinger && input.TouchCount == 0) FollowMouse(input);
        _keysHeld = false;
        if (_finger == NoFinger && !_mouseDrag) ReadKeys(input);
    }

    void FollowFinger(InputState input)
    {
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId != _finger) continue;
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) break;
            Deflect(t.Position);
            return;
        }
        Release();
    }

    void TryStartFinger(InputState input)
    {
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase != TouchPhase.Began || IsOverHud(t.Position)) continue;
            _finger = t.FingerId;
            Begin(t.Position);
            return;
        }
    }

    void FollowMouse(InputState input)
    {
        if (_mouseDrag)
        {
            if (input.PointerHeld) Deflect(input.PointerPosition);
            else Release();
            return;
        }
        if (!input.PointerDown || !input.PointerHeld || IsOverHud(input.PointerPosition)) return;
        _mouseDrag = true;
        Begin(input.PointerPosition);
    }

    void ReadKeys(InputState input)
    {
        _horizontal = 0f;
        _vertical = 0f;
        // Letters typed into a text field are not steering.
        if (!KeyboardEnabled || UiSystem.Current.FocusedInput != null) return;
        float h = Axis(input, Key.D, Key.Right) - Axis(input, Key.A, Key.Left);
        float v = Axis(input, Key.W, Key.Up) - Axis(input, Key.S, Key.Down);
        _keysHeld = h != 0f || v != 0f;
        if (h != 0f && v != 0f)
        {
            h *= MathF.Sqrt(0.5f);
            v *= MathF.Sqrt(0.5f);
        }
        _horizontal = h;
        _vertical = v;
    }

    static float Axis(InputState input, Key a, Key b) => input.IsKeyHeld(a) || input.IsKeyHeld(b) ? 1f : 0f;

    static bool IsOverHud(Vector2 screen) => UiSystem.Current.IsScreenPointOverBlockingElement(screen);

    void Begin(Vector2 origin)
    {
        _origin = origin;
        // Shown first: a hidden element is not laid out in its canvas, so it cannot be placed by screen position.
        ShowBase(true);
        if (Base != null) Base.ScreenPosition = origin;
        Deflect(origin);
    }

    void Deflect(Vector2 position)
    {
        float radius = RadiusPixels * ScreenScale();
        var d = radius > 0f ? (position - _origin) / radius : Vector2.Zero;
        float len = d.Length();
        if (len > 1f) d /= len;
        _horizontal = d.X;
        _vertical = d.Y;
        if (Knob != null) Knob.ScreenPosition = _origin + d * radius;
    }

    float ScreenScale()
    {
        var canvas = Base?.Canvas;
        if (canvas != null) return canvas.ScaleFactor;
        return Math.Min(SceneCamera.ScreenWidth, SceneCamera.ScreenHeight) / 1080f;
    }

    void Release()
    {
        _finger = NoFinger;
        _mouseDrag = false;
        _horizontal = 0f;
        _vertical = 0f;
        ShowBase(false);
    }

    void ShowBase(bool visible)
    {
        if (Base != null && Base.Owner.ActiveSelf != visible) Base.Owner.SetActive(visible);
    }
}
