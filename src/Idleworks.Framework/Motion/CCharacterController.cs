/*
 * Drives a character root from two inputs read in the same frame: pointer travel turns it and
 * joystick deflection moves it. OnCreated prepares the agent, the heading ramp and the cloned
 * visual. OnFrame turns first and moves last, so the run follows the new forward, and Record keeps
 * the frame's values as the baseline for the next frame's differences.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;

namespace Idleworks.Framework.Motion;

/// <summary>
/// A joystick character controller: while the pointer is held the root turns with the pointer's horizontal travel since
/// the press; the stick's deflection sets the running speed along the root's forward.
/// </summary>
public class CCharacterController : Component
{
    const float PointerTurnFactor = 0.1f;

    public SceneObject? Character;
    public float MaxHeadingRateDegPerSec = 120f;
    public float MaxSpeedMetersPerSec = 3f;
    public COnScreenJoystick? mJoystick;

    [NonSerialized] public NavAgent? mNavMeshAgent;
    [NonSerialized] public CAnimated? Animated;
    [NonSerialized] public SceneObject? ClonedCharacter;
    [NonSerialized] public CRampGeneric HeadingRamp = new();
    [NonSerialized] public float HeadingCommandDeg;
    [NonSerialized] public float Speed;
    [NonSerialized] public float HeadingAngleDeg;
    [NonSerialized] public float PrevHeadingAngle;
    [NonSerialized] public float PrevHorizontal;
    [NonSerialized] public Vector3 MousePrevPos;

    float _lastDeltaLog = float.NaN;
    float _lastHeadingLog = float.NaN;

    protected override void OnCreated()
    {
        mNavMeshAgent = GetComponent<NavAgent>();
        HeadingRamp = CharacterControl.HeadingRamp(MaxHeadingRateDegPerSec);
        ClonedCharacter = CharacterControl.CloneUnder(Character, Transform);
        Animated = ClonedCharacter?.GetComponentInChildren<CAnimated>();
    }

    protected override void OnFrame()
    {
        var input = EngineRuntime.Current.Input;
        float h = mJoystick?.Horizontal ?? 0f;
        float v = mJoystick?.Vertical ?? 0f;
        if (input.PointerHeld)
        {
            var pointer = new Vector3(input.PointerPosition, 0f);
            HeadingCommandDeg = CharacterControl.HeadingOf(h, v);
            // Takes the press point as the baseline, so the jump from the last release to a new
            // press does not turn the root.
            if (input.PointerDown) Record(h, pointer);
            HeadingRamp.SetTargetVal(HeadingCommandDeg);
            HeadingAngleDeg = HeadingRamp.Update();
            CharacterControl.LogOnChange(ref _lastDeltaLog, "Heading Delta Ang: ", HeadingAngleDeg - PrevHeadingAngle);
            // Travel counts from the previous frame, since Record moves MousePrevPos on each held
            // frame: 10 units in a 0.02 s frame turn the root 10 * 0.1 * 120 * 0.02 = 2.4 degrees.
            Transform.Rotate(Vector3.UnitY, (pointer.X - MousePrevPos.X) * PointerTurnFactor * MaxHeadingRateDegPerSec * EngineTime.Delta);
            CharacterControl.LogOnChange(ref _lastHeadingLog, "Heading: ", HeadingAngleDeg);
            Record(h, pointer);
        }
        // Runs without a held pointer too, so a stick back at 0 stops the character; h 0.6 and v
        // 0.8 give length 1, hence 3 m/s.
        Speed = MaxSpeedMetersPerSec * MathF.Sqrt(v * v + h * h);
        CharacterControl.RunForward(mNavMeshAgent, Transform, Speed, Animated);
    }

    void Record(float horizontal, Vector3 pointer)
    {
        PrevHeadingAngle = HeadingAngleDeg;
        PrevHorizontal = horizontal;
        MousePrevPos = pointer;
    }
}
