/*
 * Gives stick-steered controllers a shared setup, one way to read commands and a movement switch.
 * Setup runs on creation and fills in the joystick, visual, animation driver and agent. After that
 * each frame goes through UpdateController, which derived classes override, reading the stick
 * through command getters that pick their source by JoystickMode.
 */
using Idleworks.Framework.App;
using Idleworks.Framework.UI;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Base of the character controllers that steer a character root from a stick: the on-screen joystick of the round, or
/// override values set from outside. The character's visual is cloned under the root when created (or used as it is)
/// and its animation driver taken from it.
/// </summary>
public class CCharacterControllerBase : Component
{
    public enum EMovementControl
    {
        Stopped = 0,
        Moving = 1,
    }

    public float MaxHeadingRateDegPerSec = 120f;
    public float MaxSpeedMetersPerSec = 3f;
    public EJoysticUsageMade JoystickMode = EJoysticUsageMade.AutoFromUI;
    public bool ShouldClone = true;
    public bool UseNavmeshAgent = true;
    public SceneObject? Character;
    public float JoystickVerticalCommandOverride;
    public float JoystickHorizontalCommandOverride;

    [NonSerialized] public CAnimated? Animated;
    [NonSerialized] public SceneObject? ClonedCharacter;
    [NonSerialized] public NavAgent? mNavMeshAgent;
    [NonSerialized] public COnScreenJoystick? mJoystick;
    /// <summary>
    /// This class only stores the mode, so a derived update has to check it before moving the
    /// character.
    /// </summary>
    [NonSerialized] public EMovementControl MovementMode = EMovementControl.Moving;

    protected override void OnCreated() => Setup();

    protected virtual void Setup()
    {
        mJoystick = CGameManagerBase.Instance?.Joystick;
        if (ShouldClone) ClonedCharacter = CharacterControl.CloneUnder(Character, Transform);
        else
        {
            // Without cloning, ClonedCharacter and Character are the same object, so a change to
            // one shows in the other.
            ClonedCharacter = Character;
            ClonedCharacter?.Transform.SetParent(Transform, true);
        }
        Animated = ClonedCharacter?.GetComponentInChildren<CAnimated>();
        // Stays null when UseNavmeshAgent is off; the flag is read for this only during Setup, so
        // switching it on later does not fetch an agent.
        mNavMeshAgent = UseNavmeshAgent ? GetComponent<NavAgent>() : null;
    }

    public COnScreenJoystick? GetJoystick() => mJoystick;

    public virtual void DisableMovement() => MovementMode = EMovementControl.Stopped;
    public virtual void EnableMovement() => MovementMode = EMovementControl.Moving;

    /// <summary>
    /// A missing joystick reads as 0, a centred stick, while a mode other than the two listed
    /// throws.
    /// </summary>
    public virtual float GetVerticalCommand() => JoystickMode switch
    {
        EJoysticUsageMade.External => JoystickVerticalCommandOverride,
        EJoysticUsageMade.AutoFromUI => mJoystick?.Vertical ?? 0f,
        _ => throw new NotImplementedException("joystick mode " + (int)JoystickMode),
    };

    public virtual float GetHorizontalCommand() => JoystickMode switch
    {
        EJoysticUsageMade.External => JoystickHorizontalCommandOverride,
        EJoysticUsageMade.AutoFromUI => mJoystick?.Horizontal ?? 0f,
        _ => throw new NotImplementedException("joystick mode " + (int)JoystickMode),
    };

    /// <summary>
    /// Squaring drops the sign: -0.5 and 0.5 both give 0.25, so the direction has to come from the
    /// unsquared command.
    /// </summary>
    public float GetVerticalCommandSquared()
    {
        float v = GetVerticalCommand();
        return v * v;
    }

    public float GetHorizontalCommandSquared()
    {
        float h = GetHorizontalCommand();
        return h * h;
    }

    protected override void OnFrame() => UpdateController();

    /// <summary>The per-frame update; the base only takes the round's joystick anew.</summary>
    protected virtual void UpdateController() => RefreshJoystick();

    /// <summary>
    /// An override of UpdateController that reads the stick without calling the base has to call
    /// this, or it keeps the joystick found in Setup.
    /// </summary>
    protected void RefreshJoystick() => mJoystick = CGameManagerBase.Instance?.Joystick;

    protected static bool PointerHeld => EngineRuntime.Current.Input.PointerHeld;
    protected static bool PointerDown => EngineRuntime.Current.Input.PointerDown;
}
