/*
 * Turns vertical stick deflection into a world-up position change each frame and switches the
 * dangling animation on only while the character moves.
 */
using System.Numerics;

namespace Idleworks.Framework.Motion;

/// <summary>Moves a hanging or climbing character straight up and down with the stick's vertical deflection.</summary>
public class CCharacterControllerHangUpDown : CCharacterControllerBase
{
    const float StickDeadZone = 0.1f;

    public float SpeedDeadZoneLen = 0.1f;
    [NonSerialized] public float Speed;

    protected override void UpdateController()
    {
        RefreshJoystick();
        if (MovementMode == EMovementControl.Stopped)
        {
            Speed = 0f;
            return;
        }
        float v = GetVerticalCommand();
        float a = MathF.Abs(v) > StickDeadZone ? v * v : 0f;
        Speed = MaxSpeedMetersPerSec * (a > SpeedDeadZoneLen ? a : 0f);
        // The sign comes from v and Speed already holds v squared: v = -0.5 gives Speed 0.75 and a
        // descent of 0.375 m/s.
        Transform.Position += Vector3.UnitY * v * EngineTime.Delta * Speed;
        if (Speed > 0f) Animated?.Dangle();
        else Animated?.Undangle();
    }
}
