using System.Numerics;

namespace Idleworks.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen; positions in pixels, origin at the bottom-left corner.</summary>
public struct TouchPoint
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;

    // Set when the finger lifted in the frame it touched down: that frame reports the touch as begun and the next as ended.
    internal bool EndPending;
}
