using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Drives a camera object to <see cref="TargetPos"/>: it accelerates up to <see cref="CamSpeed"/> and brakes at the same
/// rate when the target is within the distance it needs to stop, then clears <see cref="MoveCam"/> within 0.1 m. An
/// optional platform keeps its distance behind the camera along z.
/// </summary>
public class CCamMover : Component
{
    const float ArrivalMeter = 0.1f;

    public float CamSpeed;
    public Vector3 TargetPos;
    public SceneObject? Cam;
    public SceneObject? Platform;
    public float Cam2PlatformDist;
    public Vector3 Dir;
    public bool MoveCam;
    public float AccelerationMeterPerSecSec;

    [NonSerialized] public float CurrSpeed;
    [NonSerialized] public float CurrAcc;
    [NonSerialized] public float DistToDeccelarationMeter;

    protected override void OnFirstFrame()
    {
        CurrAcc = AccelerationMeterPerSecSec;
        DistToDeccelarationMeter = CamSpeed * CamSpeed / AccelerationMeterPerSecSec * 0.5f;
    }

    public void Reset() => MoveCam = false;

    protected override void OnFrame()
    {
        if (!MoveCam || !SceneObject.Exists(Cam)) return;
        var cam = Cam!.Transform;
        float distance = Vector3.Distance(cam.Position, TargetPos);
        if (distance < ArrivalMeter)
        {
            MoveCam = false;
        }
        else
        {
            float dt = CTime.GetInstance().GetDeltaTime();
            CurrSpeed = Math.Clamp(CurrSpeed + dt * CurrAcc, 0f, CamSpeed);
            var to = TargetPos - cam.Position;
            Dir = to.Length() > CMath.ZERO_TEST_LIMIT ? Vector3.Normalize(to) : Vector3.Zero;
            // Never past the target: a step longer than the gap lands on it.
            cam.Position += Dir * MathF.Min(CurrSpeed * dt, distance);
            // Brake once the target is within the distance needed to stop from the speed now reached. At full speed that
            // is DistToDeccelarationMeter; a trip too short to reach full speed brakes earlier instead of stopping for
            // good at zero speed short of the target, and a mover that came to rest early sets off again.
            float stopping = AccelerationMeterPerSecSec > 0f ? CurrSpeed * CurrSpeed / AccelerationMeterPerSecSec * 0.5f : 0f;
            CurrAcc = distance <= MathF.Min(stopping, DistToDeccelarationMeter) ? -AccelerationMeterPerSecSec : AccelerationMeterPerSecSec;
        }
        if (SceneObject.Exists(Platform))
        {
            var p = Platform!.Transform.Position;
            Platform.Transform.Position = new Vector3(p.X, p.Y, cam.Position.Z - Cam2PlatformDist);
        }
    }
}
