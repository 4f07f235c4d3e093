using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Items;
using Idleworks.Factory.Tutorial;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Vehicles;

/// <summary>
/// The rideable forklift: a resource truck whose front wheels turn toward the joystick's heading, whose forks carry
/// as many items as the Forklift upgrade allows, and whose rides are counted in the data registry.
/// </summary>
public class CProductSpecificResourceTruck : CResourceTruckEntityProcessor
{
    const float MaxWheelYawDeg = 45f;

    public SceneObject? LeftWheel;
    public SceneObject? RightWheel;
    public bool IsWheelSupported;
    public bool IsOutOfResourceTruckCompletedTutorialEnabled;
    public EProductSpecificDataId TruckEnterDataId = EProductSpecificDataId.None;
    public EProductSpecificDataId TruckExitDataId = EProductSpecificDataId.None;
    [NonSerialized] public List<SceneObject> Wheels = new();

    protected override void OnCreated()
    {
        RawTruckEnterDataId = (int)TruckEnterDataId;
        RawTruckExitDataId = (int)TruckExitDataId;
        base.OnCreated();
        if (!IsWheelSupported) return;
        if (LeftWheel != null) Wheels.Add(LeftWheel);
        if (RightWheel != null) Wheels.Add(RightWheel);
    }

    public EControlMode GetControlMode() => ControlMode;

    public override void OnUpgradableInit(CUpgradableObjectBase upgradable)
    {
        base.OnUpgradableInit(upgradable);
        ApplyStackSize(upgradable);
    }

    public override void OnUpgradableUpgraded(CUpgradableObjectBase upgradable)
    {
        base.OnUpgradableUpgraded(upgradable);
        ApplyStackSize(upgradable);
    }

    void ApplyStackSize(CUpgradableObjectBase upgradable)
    {
        if (upgradable.GetItemType() != (int)EUpgradeItemType.Forklift || ObjectStack == null) return;
        ObjectStack.MaxStackCount = (int)upgradable.GetValue();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (IsWheelSupported) SteerWheels();
    }

    void SteerWheels()
    {
        var command = NavMeshDriver?.LastCommandedMoveDirection ?? Vector3.Zero;
        if (command.Length() <= 0.01f)
        {
            foreach (var wheel in Wheels) SetWheelAngle(wheel, 0f);
            return;
        }
        var body = MotionController?.Transform ?? Transform;
        float yaw = WheelYaw(command, body.Forward);
        foreach (var wheel in Wheels) SetWheelAngle(wheel, yaw);
    }

    /// <summary>
    /// The wheels' yaw for a commanded heading: the angle from the heading to the vehicle's forward direction, signed
    /// by which side the heading lies on, limited to the wheels' lock.
    /// </summary>
    public static float WheelYaw(Vector3 command, Vector3 forward)
    {
        var from = Flat(command);
        var to = Flat(forward);
        // Only the side decides the sign: scaling by the cross product itself would steer 30 degrees as 15.
        float a = CMath.SignedAngle(from, to) * MathF.Sign(Vector3.Dot(Vector3.Cross(from, to), Vector3.UnitY));
        return Math.Clamp(-a, -MaxWheelYawDeg, MaxWheelYawDeg);
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(v);
    }

    public static void SetWheelAngle(SceneObject wheel, float ang_deg)
    {
        var euler = wheel.Transform.LocalEulerAngles;
        wheel.Transform.LocalEulerAngles = new Vector3(euler.X, ang_deg, euler.Z);
    }

    public override void OnPlayerEntered()
    {
        base.OnPlayerEntered();
        CheckStack();
        // Until the onboarding has taught getting off, the tutorial step shows the way out instead of the button.
        if (!IsOutOfResourceTruckCompletedTutorialEnabled) return;
        var onboarding = CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance;
        if (onboarding != null && !onboarding.GetOutOfResourceTruckCompleted) SetExitButtonActive(false);
    }

    /// <summary>Shows or hides the stack-full label for the vehicle's own load.</summary>
    public void CheckStack() => (ObjectStack as CProductSpecificObjectStack)?.ExternallyCheckMaxUI();
}
