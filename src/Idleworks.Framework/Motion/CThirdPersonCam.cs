using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Keeps the main camera behind and above its owner, at a position and look-at point given in the owner's right, up and
/// forward axes; a ramped delta moves the camera along its own view direction on request.
/// </summary>
public class CThirdPersonCam : Component
{
    public Vector3 CamPositionReleativeToOwner;
    public Vector3 CamLookAtReleativeToOwner;
    public float CamDeltaMovementSpeed = 20f;
    public float MaxNegativeDeltaMovementMeter = -5f;
    public float MaxPositiveDeltaMovementMeter = 3f;

    [NonSerialized] public CRampAccelDecel DeltaMovementRamp = new();
    [NonSerialized] public SceneCamera? Cam;
    [NonSerialized] public SceneObject? CamObject;

    protected override void OnFirstFrame()
    {
        CamObject = SceneObject.FindWithTag(SceneCamera.MainCameraTag);
        Cam = CamObject?.GetComponent<SceneCamera>();
        DeltaMovementRamp = new CRampAccelDecel();
        DeltaMovementRamp.SetRampRateAccel(CamDeltaMovementSpeed);
        DeltaMovementRamp.SetRampRateDecel(CamDeltaMovementSpeed);
        DeltaMovementRamp.Start(0f);
    }

    public void SetDeltaMovement(float val) => DeltaMovementRamp.SetTargetVal(val);
    public void StartPositiveDeltaMovement() => SetDeltaMovement(MaxPositiveDeltaMovementMeter);
    public void StartNegativeDeltaMovement() => SetDeltaMovement(MaxNegativeDeltaMovementMeter);

    public void SetMaxViewHeight(float value) { }

    protected override void OnFrame()
    {
        if (CamObject == null) return;
        var owner = Transform;
        var baseline = owner.Position + OwnerOffset(owner, CamPositionReleativeToOwner);
        float a = DeltaMovementRamp.Update();
        var cam = CamObject.Transform;
        cam.Position = baseline + cam.Forward * a;
        cam.LookAt(baseline + OwnerOffset(owner, CamLookAtReleativeToOwner));
    }

    static Vector3 OwnerOffset(Transform owner, Vector3 rel) => owner.Right * rel.X + owner.Up * rel.Y + owner.Forward * rel.Z;
}
