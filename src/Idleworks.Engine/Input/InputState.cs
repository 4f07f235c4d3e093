using System.Numerics;

namespace Idleworks.Engine.Input;

/// <summary>
/// What the player did this frame, filled by the host before the frame runs.
/// Screen positions are pixels with the origin at the bottom-left corner and y up, the convention
/// the gameplay code computes swipes and touch zones in; <see cref="ToTopLeft"/> converts for drawing.
/// </summary>
public sealed class InputState
{
    readonly bool[] _held = new bool[(int)Key.Count];
    readonly bool[] _pressed = new bool[(int)Key.Count];
    readonly bool[] _released = new bool[(int)Key.Count];
    readonly List<TouchPoint> _touches = new(10);

    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Primary pointer (mouse or first touch) position, bottom-left origin.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public float ScrollDelta { get; private set; }

    public IReadOnlyList<TouchPoint> Touches => _touches;
    public int TouchCount => _touches.Count;

    public bool IsKeyHeld(Key key) => _held[(int)key];
    public bool IsKeyPressed(Key key) => _pressed[(int)key];
    public bool IsKeyReleased(Key key) => _released[(int)key];

    /// <summary>True while either shift, control or alt key is held, by name.</summary>
    public bool Shift => _held[(int)Key.LeftShift] || _held[(int)Key.RightShift];
    public bool Control => _held[(int)Key.LeftControl] || _held[(int)Key.RightControl];
    public bool Alt => _held[(int)Key.LeftAlt] || _held[(int)Key.RightAlt];

    /// <summary>Clears the one-frame edges; the host calls it before reporting a new frame's input.</summary>
    public void BeginFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        PointerDown = false;
        PointerUp = false;
        PointerCancelled = false;
        ScrollDelta = 0f;
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _touches.RemoveAt(i);
            else
            {
                t.Phase = t.EndPending ? TouchPhase.Ended : TouchPhase.Stationary;
                t.EndPending = false;
                t.DeltaPosition = Vector2.Zero;
                _touches[i] = t;
            }
        }
    }

    public void SetKey(Key key, bool held)
    {
        int k = (int)key;
        if (held && !_held[k]) _pressed[k] = true;
        if (!held && _held[k]) _released[k] = true;
        _held[k] = held;
    }

    /// <summary>Reports the primary pointer; position in pixels with a bottom-left origin.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !PointerHeld) PointerDown = true;
        if (!held && PointerHeld) PointerUp = true;
        PointerHeld = held;
    }

    public void AddScroll(float delta) => ScrollDelta += delta;

    /// <summary>Reports a finger; a new id begins a touch, an existing one moves, ended=true lifts it.</summary>
    public void SetTouch(int fingerId, Vector2 position, bool ended)
    {
        for (int i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].FingerId != fingerId) continue;
            var t = _touches[i];
            t.DeltaPosition = position - t.Position;
            t.Position = position;
            // A tap shorter than a frame must still be seen to begin; its end is reported with the next frame.
            if (t.Phase == TouchPhase.Began) t.EndPending = ended;
            else t.Phase = ended ? TouchPhase.Ended : t.DeltaPosition != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches[i] = t;
            return;
        }
        if (ended) return;
        _touches.Add(new TouchPoint { FingerId = fingerId, Position = position, Phase = TouchPhase.Began });
    }

    /// <summary>
    /// True in a frame whose pointer release was forced (focus loss, an ad taking the screen) rather than made by the
    /// player: the release ends a press or drag, but must not count as a click.
    /// </summary>
    public bool PointerCancelled { get; private set; }

    /// <summary>Releases every key, the pointer and all touches (focus loss).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _held.Length; i++) SetKey((Key)i, false);
        if (PointerHeld) PointerCancelled = true;
        SetPointer(PointerPosition, false);
        for (int i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            t.Phase = TouchPhase.Canceled;
            _touches[i] = t;
        }
    }

    /// <summary>Converts between the bottom-left input convention and a top-left drawing one.</summary>
    public Vector2 ToTopLeft(Vector2 bottomLeft) => new(bottomLeft.X, ScreenHeight - bottomLeft.Y);

    public Vector2 FromTopLeft(Vector2 topLeft) => new(topLeft.X, ScreenHeight - topLeft.Y);
}
