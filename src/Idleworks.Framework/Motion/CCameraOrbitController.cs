/*
 * Swings the camera by rewriting its follow offset late in each frame. The first frame takes the
 * unrotated offset from the round's transposer and readies the ramp that the later frames rely on.
 * From then on a held pointer sets the ramp's target angle, the ramp's output becomes the applied
 * angle, and the offset turned by that angle goes back to the transposer. The angle kept at
 * release links one drag to the next.
 */
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Lets a horizontal finger drag swing the level's camera around its target: the follow offset is turned about the
/// vertical axis by a third of a degree per pixel, smoothed at 400 degrees per second; each drag continues from where
/// the previous one ended.
/// </summary>
public class CCameraOrbitController : Component
{
    const float AzimuthRampRate = 400f;

    static readonly SingletonSlot<CCameraOrbitController> s_instance = new();
    public static CCameraOrbitController? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    [NonSerialized] public Vector3 CurrentFollowOffset;
    [NonSerialized] public CTickTock InputControllerTimer = null!;
    [NonSerialized] public Vector3 LookAt2CameraVec;
    [NonSerialized] public VirtualCameraFollow? VirtualCamTransposer;
    [NonSerialized] public bool IsMoveable;
    [NonSerialized] public bool IsMoving;
    [NonSerialized] public CRampGeneric AzimuthRamp = null!;
    [NonSerialized] public float AzimuthTargetAngleDeg;
    [NonSerialized] public Vector3 InitialFollowOffset;
    [NonSerialized] public float ElevationHeightMeter;
    [NonSerialized] public Vector3 OrbitMouseRef;
    public float AzimuthAnglePix2Deg = 1f / 3f;
    [NonSerialized] public float LastAzimuthDeg;

    protected override void OnCreated() => s_instance.Claim(this);

    protected override void OnDestroyed() => s_instance.Release(this);

    protected override void OnFirstFrame()
    {
        AzimuthRamp = new CRampGeneric();
        AzimuthRamp.Start(0f);
        var round = CGameManagerBase.Instance;
        VirtualCamTransposer = round?.mVirtualCamTransposer;
        // With no round or transposer the offset stays zero, and the late frames then write
        // nothing.
        CurrentFollowOffset = VirtualCamTransposer?.FollowOffset ?? Vector3.Zero;
        InputControllerTimer = new CTickTock();
        var cam = SceneCamera.Main;
        var lookAt = round?.mVirtualCamVirtualCamera?.LookAt;
        if (cam != null && lookAt != null) LookAt2CameraVec = cam.Transform.Position - lookAt.Position;
        Log.Info("Initial followoffset: " + CEngineUtil.GetVectorString(CurrentFollowOffset));
        Log.Info("LookAt2CameraVec: " + CEngineUtil.GetVectorString(LookAt2CameraVec));
        InitialFollowOffset = CurrentFollowOffset;
        ElevationHeightMeter = InitialFollowOffset.Y;
        AzimuthRamp.SetRampRate(AzimuthRampRate);
        IsMoveable = true;
        IsMoving = false;
    }

    public void SetIsMoveable(bool val) => IsMoveable = val;

    /// <summary>
    /// Shifts by one full turn at most before clamping: with limits -60 to 60, 400 becomes 40,
    /// while 800 becomes 440 and ends at 60.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    protected override void OnLateFrame()
    {
        var input = EngineRuntime.Current.Input;
        InitialFollowOffset = CurrentFollowOffset;
        ElevationHeightMeter = InitialFollowOffset.Y;
        if (input.PointerDown) OrbitMouseRef = new Vector3(input.PointerPosition, 0f);
        if (!input.PointerHeld)
        {
            IsMoving = false;
        }
        else if (IsMoveable)
        {
            IsMoving = true;
            // Pixels count from the press point, not from the last frame: with 20 degrees kept and
            // a 90 pixel drag to the right, the target is 20 + 30 = 50.
            AzimuthRamp.SetTargetVal(LastAzimuthDeg + (input.PointerPosition.X - OrbitMouseRef.X) * AzimuthAnglePix2Deg);
            AzimuthTargetAngleDeg = AzimuthRamp.Update();
        }
        // The angle is a total, so it must turn the unrotated offset; storing the result in
        // CurrentFollowOffset would add the angle again every frame.
        if (VirtualCamTransposer != null)
            VirtualCamTransposer.FollowOffset = CMath.RotatePointAround(InitialFollowOffset, Vector3.Zero, Vector3.UnitY, AzimuthTargetAngleDeg);
        // Keeps the angle reached, not the target, so a drag released while the ramp lags resumes
        // without a jump.
        if (input.PointerUp) LastAzimuthDeg = AzimuthRamp.GetCurrentVal();
    }
}
