using System.Numerics;

namespace TouchGestureUI;

/// <summary>What one step of a gesture script does; the flags combine.</summary>
[Flags]
public enum ETouchGestureActionType
{
    None = 0,
    Move = 1,
    Scale = 2,
    SetAlpha = 4,
    ParticleOn = 8,
    ParticleOff = 16,
    TouchEffect = 32,
    HoldEffect = 64,
    TextOn = 128,
    TextOff = 256,
    OverrideText = 512,
}

/// <summary>One timed step of a gesture script.</summary>
public class CTouchGestureAction
{
    public ETouchGestureActionType ActionType;

    /// <summary>Target in viewport units, used when no <see cref="ScenePosition"/> is given.</summary>
    public Vector2 Position = new(0.5f, 0.5f);

    public Transform? ScenePosition;
    public bool UpdatePosition;
    public Vector2 Scale = Vector2.One;
    public float Alpha = 1f;
    public float Duration = 1f;
    public string OverrideText = "";

    /// <summary>The target in viewport units: where the main camera sees <see cref="ScenePosition"/>, else <see cref="Position"/>.</summary>
    public Vector2 GetPosition()
    {
        if (ScenePosition == null) return Position;
        var cam = SceneCamera.Main;
        if (cam == null) return Position;
        var v = cam.WorldToViewportPoint(ScenePosition.Position);
        return new Vector2(v.X, v.Y);
    }
}
