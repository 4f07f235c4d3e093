using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;

namespace Idleworks.Framework.Motion;

/// <summary>
/// The joystick driver of a physics body: the same stick reading and speed ramp as <see cref="CNavMeshDriver"/>, always
/// relative to the world forward, written as the rigid-body controller's commanded velocity (zero while not driving).
/// It has no enable flag of its own and does not stop for camera looks.
/// </summary>
public class CRigidbodyDriver : CJobBase
{
    public float MaxSpeed = 5f;
    public float SpeedRampRate = 20f;
    public bool DriveWithMaxSpeed = true;
    public float JoystickDeadZonePercent = 10f;

    [NonSerialized] public float LastHeadingDeg;
    [NonSerialized] public CRampGeneric SpeedRamp = null!;
    [NonSerialized] public CRigidbodyController? RigidbodyController;
    [NonSerialized] public COnScreenJoystick? Joystick;

    public event Action<CRigidbodyDriver>? OnDrivingCallback;
    public event Action<CRigidbodyDriver>? OnStopedCallback;

    protected override void OnCreated()
    {
        base.OnCreated();
        RigidbodyController = GetComponent<CRigidbodyController>();
        SpeedRamp = new CRampGeneric { RampRate = SpeedRampRate };
        SpeedRamp.Start(0f);
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Joystick = CGameManagerBase.Instance?.Joystick;
    }

    public override void OnUpdate()
    {
        float m = JoystickReading.Read(Joystick, DriveWithMaxSpeed, JoystickDeadZonePercent, ref LastHeadingDeg, out bool driving);
        var direction = JoystickReading.Rotate(Vector3.UnitZ, LastHeadingDeg);
        SpeedRamp.SetTargetVal(MathF.Sqrt(m) * MaxSpeed);
        float speed = SpeedRamp.Update();
        if (driving)
        {
            RigidbodyController?.SetTargetVelocity(direction * speed);
            OnDrivingCallback?.Invoke(this);
        }
        else
        {
            RigidbodyController?.SetTargetVelocity(Vector3.Zero);
            OnStopedCallback?.Invoke(this);
        }
    }
}
