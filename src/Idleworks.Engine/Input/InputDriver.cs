using System.Numerics;

namespace Idleworks.Engine.Input;

/// <summary>
/// Input as a player makes it: keys, the pointer and fingers go down, move and come up, and every change is kept in
/// order until the next frame, which receives them all (<see cref="Feed"/>). A press and a release made between two
/// frames therefore still reach the frame as a click or a key tap. The desktop window reports what it reads into a
/// driver each frame, and tests drive the game through one (<see cref="Core.HeadlessHost.Drive"/>), so both reach the
/// game the same way. Screen positions are pixels with the origin at the bottom-left corner.
/// </summary>
public sealed class InputDriver : IInputSource
{
    enum Kind : byte { Key, Pointer, Touch }

    struct Change
    {
        public Kind Kind;
        public Key Key;
        public int Finger;
        public Vector2 Position;
        public bool Down;
    }

    readonly bool[] _held = new bool[(int)Key.Count];
    readonly List<Change> _changes = new(16);
    readonly List<int> _fingers = new(10);
    readonly List<Vector2> _fingerPositions = new(10);
    Vector2 _pointer;
    bool _pointerHeld;
    float _scroll;

    public Vector2 PointerPosition => _pointer;
    public bool PointerHeld => _pointerHeld;
    public bool IsKeyHeld(Key key) => _held[(int)key];

    /// <summary>A key goes down; a key already down stays as it is.</summary>
    public void KeyDown(Key key)
    {
        if (_held[(int)key]) return;
        _held[(int)key] = true;
        _changes.Add(new Change { Kind = Kind.Key, Key = key, Down = true });
    }

    public void KeyUp(Key key)
    {
        if (!_held[(int)key]) return;
        _held[(int)key] = false;
        _changes.Add(new Change { Kind = Kind.Key, Key = key, Down = false });
    }

    /// <summary>A key pressed and released before the next frame.</summary>
    public void TapKey(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    public void PointerMove(Vector2 position)
    {
        if (position == _pointer) return;
        _pointer = position;
        _changes.Add(new Change { Kind = Kind.Pointer, Position = position, Down = _pointerHeld });
    }

    public void PointerDown(Vector2 position)
    {
        PointerMove(position);
        if (_pointerHeld) return;
        _pointerHeld = true;
        _changes.Add(new Change { Kind = Kind.Pointer, Position = position, Down = true });
    }

    public void PointerUp()
    {
        if (!_pointerHeld) return;
        _pointerHeld = false;
        _changes.Add(new Change { Kind = Kind.Pointer, Position = _pointer, Down = false });
    }

    /// <summary>A press and release at one point before the next frame.</summary>
    public void Click(Vector2 position)
    {
        PointerDown(position);
        PointerUp();
    }

    /// <summary>A finger touches down, or moves when it is already down.</summary>
    public void TouchDown(int finger, Vector2 position)
    {
        int i = _fingers.IndexOf(finger);
        if (i < 0)
        {
            _fingers.Add(finger);
            _fingerPositions.Add(position);
        }
        else if (_fingerPositions[i] == position) return;
        else _fingerPositions[i] = position;
        _changes.Add(new Change { Kind = Kind.Touch, Finger = finger, Position = position, Down = true });
    }

    public void TouchMove(int finger, Vector2 position)
    {
        if (_fingers.Contains(finger)) TouchDown(finger, position);
    }

    public void TouchUp(int finger)
    {
        int i = _fingers.IndexOf(finger);
        if (i < 0) return;
        var position = _fingerPositions[i];
        _fingers.RemoveAt(i);
        _fingerPositions.RemoveAt(i);
        _changes.Add(new Change { Kind = Kind.Touch, Finger = finger, Position = position, Down = false });
    }

    /// <summary>Lifts every finger that is down.</summary>
    public void TouchUpAll()
    {
        for (int i = _fingers.Count - 1; i >= 0; i--) TouchUp(_fingers[i]);
    }

    /// <summary>The fingers down, in the order they touched.</summary>
    public IReadOnlyList<int> Fingers => _fingers;

    public void Scroll(float delta) => _scroll += delta;

    /// <summary>Lets go of every key, the pointer and every finger (the window lost focus).</summary>
    public void ReleaseAll()
    {
        for (int k = 0; k < _held.Length; k++) KeyUp((Key)k);
        PointerUp();
        TouchUpAll();
    }

    /// <summary>Hands the changes since the last frame to <paramref name="input"/>, in the order they were made.</summary>
    public void Feed(InputState input)
    {
        for (int i = 0; i < _changes.Count; i++)
        {
            var c = _changes[i];
            switch (c.Kind)
            {
                case Kind.Key: input.SetKey(c.Key, c.Down); break;
                case Kind.Pointer: input.SetPointer(c.Position, c.Down); break;
                case Kind.Touch: input.SetTouch(c.Finger, c.Position, !c.Down); break;
            }
        }
        _changes.Clear();
        if (_scroll != 0f)
        {
            input.AddScroll(_scroll);
            _scroll = 0f;
        }
    }
}
