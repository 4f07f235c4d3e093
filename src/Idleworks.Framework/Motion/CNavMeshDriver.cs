using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;

namespace Idleworks.Framework.Motion;

/// <summary>How a joystick driver's commands reach the navigation agent.</summary>
public enum EMotionMode
{
    /// <summary>The driver sets the agent's velocity.</summary>
    Velocity = 0,

    /// <summary>The driver sets a destination a short way ahead.</summary>
    DestinationBased = 1,
}

/// <summary>
/// Turns the round controller's joystick into motion commands for the navigation-agent controller on the same object
/// (the player, rideable vehicles). Once per job step: the stick's deflection gives a heading (stick up is the base
/// forward, right is 90 degrees) and a commanded speed that ramps toward √deflection × <see cref="MaxSpeed"/>; with
/// <see cref="DriveWithMaxSpeed"/> any deflection over 1 % counts as full. Past the dead zone it drives; released, or
/// while a camera look is queued, it lets the agent slow down under <see cref="StopAcc"/>. The driver acts only while
/// the component is enabled (<see cref="SetEnabled"/>).
/// </summary>
public class CNavMeshDriver : CJobBase
{
    public float MoveAcc = 32f;
    public float StopAcc = 64f;
    public bool UseMainCameraForward;
    public EMotionMode MotionMode = EMotionMode.Velocity;
    public float MaxSpeed = 5f;
    public float SpeedRampRate = 20f;
    public bool DriveWithMaxSpeed = true;
    public float JoystickDeadZonePercent = 10f;
    public bool TwoDMode;
    public float TwoDZPos;

    /// <summary>Offset added to each destination in destination mode.</summary>
    public Vector3 Warp;

    [NonSerialized] public float LastHeadingDeg;
    [NonSerialized] public CRampGeneric SpeedRamp = null!;
    [NonSerialized] public Vector3 LastCommandedMoveDirection;

    /// <summary>A destination kept for callers; the driver does not use it itself.</summary>
    [NonSerialized] public Vector3 Destination;

    [NonSerialized] public CNavmeshBasedMotionController? NavmeshBasedMotionController;
    [NonSerialized] public COnScreenJoystick? Joystick;

    /// <summary>Raised after every update that drives.</summary>
    public event Action<CNavMeshDriver>? OnDrivingCallback;

    /// <summary>Raised on every update that does not drive.</summary>
    public event Action<CNavMeshDriver>? OnStopedCallback;

    protected override void OnCreated()
    {
        base.OnCreated();
        NavmeshBasedMotionController = GetComponent<CNavmeshBasedMotionController>();
        SpeedRamp = new CRampGeneric { RampRate = SpeedRampRate };
        SpeedRamp.Start(0f);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        var agent = NavmeshBasedMotionController?.GetNavMeshAgent();
        if (agent != null) agent.UpdateUpAxis = true;
        Joystick = CGameManagerBase.Instance?.Joystick;
    }

    public override void OnUpdate() => MotionControl();

    void MotionControl()
    {
        var controller = NavmeshBasedMotionController;
        if (controller == null) return;
        float m = JoystickReading.Read(Joystick, DriveWithMaxSpeed, JoystickDeadZonePercent, ref LastHeadingDeg, out bool driving);
        var direction = JoystickReading.Rotate(BaseForward(), LastHeadingDeg);
        SpeedRamp.SetTargetVal(MathF.Sqrt(m) * MaxSpeed);
        float speed = SpeedRamp.Update();
        var agent = controller.GetNavMeshAgent();

        var looks = CCamLookManager.Instance;
        if (!driving || (Exists(looks) && looks!.HasLookTask()))
        {
            if (agent != null) agent.Acceleration = StopAcc;
            OnStopedCallback?.Invoke(this);
            LastCommandedMoveDirection = Vector3.Zero;
            if (MotionMode == EMotionMode.DestinationBased) agent?.ResetPath();
            return;
        }

        if (agent != null) agent.Acceleration = MoveAcc;
        if (TwoDMode)
        {
            direction = MotionVector.NormalizedOrZero(new Vector3(direction.X, 0f, (TwoDZPos - Transform.Position.Z) / 5f));
        }
        LastCommandedMoveDirection = speed * direction;
        if (MotionMode == EMotionMode.DestinationBased)
            controller.SetDestination(Transform.Position + direction * 0.6f + Warp, 0.1f, null, null);
        else
            controller.SetVelocity(speed * direction);
        OnDrivingCallback?.Invoke(this);
    }

    /// <summary>
    /// The way stick-up walks: the world forward, or the main camera's forward laid flat on the ground, so that a
    /// camera looking down at the player does not slow it by its tilt (straight down, the world forward is kept).
    /// </summary>
    Vector3 BaseForward()
    {
        var cam = SceneCamera.Main;
        if (!UseMainCameraForward || cam == null) return Vector3.UnitZ;
        var f = cam.Transform.Forward;
        var flat = MotionVector.NormalizedOrZero(new Vector3(f.X, 0f, f.Z));
        return flat == Vector3.Zero ? Vector3.UnitZ : flat;
    }

    /// <summary>Clears the agent's path when the mode changes while it stands on the walkable area.</summary>
    public void SetMotionMode(EMotionMode mode)
    {
        var agent = NavmeshBasedMotionController?.GetNavMeshAgent();
        if (mode != MotionMode && agent != null && agent.IsOnNavMesh) agent.ResetPath();
        MotionMode = mode;
    }

    public EMotionMode GetMotionMode() => MotionMode;

    /// <summary>Stores the mode without touching the agent's path.</summary>
    public void SetDestination(EMotionMode mode) => MotionMode = mode;

    public void SetEnabled(bool val) => Enabled = val;
    public bool GetEnabled() => Enabled;
    public void SetUseMainCameraForward(bool val) => UseMainCameraForward = val;
    public bool GetUseMainCameraForward() => UseMainCameraForward;
    public void SetDestination(Vector3 vec) => Destination = vec;
    public Vector3 GetDestination() => Destination;
    public Vector3 GetLastCommandedMoveDirection() => LastCommandedMoveDirection;
}
