/*
 * Steers a character root by how far the stick has turned since the press, and runs it along its
 * forward. OnCreated prepares the agent, ramp and cloned visual; OnFrame then fetches the round's
 * joystick, updates the heading while the pointer is held, and sets the speed last, so that the
 * run uses the new heading.
 */
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;

namespace Idleworks.Framework.Motion;

/// <summary>
/// A joystick character controller that turns the character relative to where it faced when the stick was pressed, at
/// most <see cref="MaxHeadingRateDegPerSec"/>: holding the stick where it was pressed keeps that heading. A slight push
/// does not move it.
/// </summary>
public class CCharacterControllerJoystickTurnAround : Component
{
    const float MoveThreshold = 0.1f;

    public SceneObject? Character;
    public float MaxHeadingRateDegPerSec = 120f;
    public float MaxSpeedMetersPerSec = 3f;

    [NonSerialized] public NavAgent? mNavMeshAgent;
    [NonSerialized] public CAnimated? Animated;
    [NonSerialized] public SceneObject? ClonedCharacter;
    [NonSerialized] public COnScreenJoystick? mJoystick;
    [NonSerialized] public CRampGeneric HeadingRamp = new();
    [NonSerialized] public float HeadingCommandDeg;
    [NonSerialized] public float Speed;
    [NonSerialized] public float JoystickInitialHeadingCommandDeg;
    [NonSerialized] public float CharacterHeadingAngleDeg;

    Vector3 _lastLog = new(float.NaN);

    protected override void OnCreated()
    {
        mNavMeshAgent = GetComponent<NavAgent>();
        HeadingRamp = CharacterControl.HeadingRamp(MaxHeadingRateDegPerSec);
        ClonedCharacter = CharacterControl.CloneUnder(Character, Transform);
        Animated = ClonedCharacter?.GetComponentInChildren<CAnimated>();
    }

    protected override void OnFrame()
    {
        mJoystick = CGameManagerBase.Instance?.Joystick;
        var input = EngineRuntime.Current.Input;
        float h = mJoystick?.Horizontal ?? 0f;
        float v = mJoystick?.Vertical ?? 0f;
        if (input.PointerHeld)
        {
            HeadingCommandDeg = CharacterControl.HeadingOf(h, v);
            if (input.PointerDown)
            {
                // Both reference angles are taken on the press frame and stay fixed until the next
                // press, because the target below is built from their difference.
                JoystickInitialHeadingCommandDeg = HeadingCommandDeg;
                CharacterHeadingAngleDeg = Transform.EulerAngles.Y;
            }
            // With the stick pressed at 90 and the character facing 30, moving the stick to 120
            // gives a target of 120 - 90 + 30 = 60 degrees.
            HeadingRamp.SetTargetVal(HeadingCommandDeg - JoystickInitialHeadingCommandDeg + CharacterHeadingAngleDeg);
            var e = Transform.EulerAngles;
            // Only the yaw comes from the ramp; pitch and roll are written back as they were.
            Transform.Rotation = Transform.EulerToQuaternion(new Vector3(e.X, HeadingRamp.Update(), e.Z));
            CharacterControl.LogOnChange(ref _lastLog, "Euler Angles: ", Transform.EulerAngles);
        }
        float m = v * v + h * h;
        // The squared deflection is compared, so 0.3 (0.09) stands still while 0.5 (0.25) runs at
        // 0.75 m/s.
        Speed = MaxSpeedMetersPerSec * (m > MoveThreshold ? m : 0f);
        CharacterControl.RunForward(mNavMeshAgent, Transform, Speed, Animated);
    }
}
