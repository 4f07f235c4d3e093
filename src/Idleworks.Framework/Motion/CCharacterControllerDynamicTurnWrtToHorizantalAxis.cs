using System.Numerics;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Steers like a vehicle while the pointer is held: the stick's horizontal deflection turns the character (beyond a
/// small dead zone), pushing it up drives it forward, and pulling it down does not move it.
/// </summary>
public class CCharacterControllerDynamicTurnWrtToHorizantalAxis : CCharacterControllerBase
{
    const float StickDeadZone = 0.1f;

    public float SpeedDeadZoneLen = 0.1f;
    public bool TurnAround = true;
    [NonSerialized] public float Speed;
    [NonSerialized] public bool IsMouseDownAtStartup;
    [NonSerialized] public Vector3 JoystickWhenMouseDown;

    protected override void OnFirstFrame() => IsMouseDownAtStartup = PointerHeld;

    protected override void UpdateController()
    {
        RefreshJoystick();
        HeadingStep();
        Speed = MovementMode == EMovementControl.Stopped ? 0f : SpeedStep();
        MoveStep();
    }

    void HeadingStep()
    {
        if (MovementMode != EMovementControl.Moving || !PointerHeld) return;
        if (PointerDown || IsMouseDownAtStartup)
        {
            JoystickWhenMouseDown = new Vector3(GetHorizontalCommand(), GetVerticalCommand(), 0f);
            IsMouseDownAtStartup = false;
        }
        if (!TurnAround) return;
        float h = GetHorizontalCommand();
        if (MathF.Abs(h) <= StickDeadZone) h = 0f;
        Transform.Rotate(Vector3.UnitY, h * EngineTime.Delta * MaxHeadingRateDegPerSec);
    }

    float SpeedStep()
    {
        float v = GetVerticalCommand();
        float h = GetHorizontalCommand();
        float a = v > StickDeadZone ? v * v + h * h : 0f;
        return MaxSpeedMetersPerSec * (a > SpeedDeadZoneLen ? a : 0f);
    }

    void MoveStep()
    {
        if (UseNavmeshAgent)
        {
            if (mNavMeshAgent != null) mNavMeshAgent.Velocity = Transform.Forward * Speed;
        }
        else Transform.Position += Transform.Forward * EngineTime.Delta * Speed;
    }
}
