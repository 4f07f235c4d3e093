using System.Numerics;

namespace Idleworks.Engine.Cameras;

/// <summary>
/// A camera position the brain can take: its object's pose, moved by a <see cref="VirtualCameraFollow"/> to keep an
/// offset from <see cref="Follow"/>, turned by a <see cref="VirtualCameraAim"/> to face <see cref="LookAt"/>, and
/// shaken by a <see cref="VirtualCameraNoise"/>. Those three sit on this object or a child and are optional.
/// The computed pose (without noise) is written back to this object's transform, so it shows where the camera is.
/// </summary>
public class VirtualCamera : VirtualCameraBase
{
    public Transform? Follow;
    public Transform? LookAt;

    public float FieldOfView = 60f;
    public float OrthographicSize = 5f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;

    VirtualCameraFollow? _follow;
    VirtualCameraAim? _aim;
    VirtualCameraNoise? _noise;

    public CameraLens Lens
    {
        get => new(FieldOfView, OrthographicSize, NearClip, FarClip);
        set
        {
            FieldOfView = value.FieldOfView;
            OrthographicSize = value.OrthographicSize;
            NearClip = value.NearClip;
            FarClip = value.FarClip;
        }
    }

    public VirtualCameraFollow? FollowComponent => Find(ref _follow);
    public VirtualCameraAim? AimComponent => Find(ref _aim);
    public VirtualCameraNoise? NoiseComponent => Find(ref _noise);

    T? Find<T>(ref T? cache) where T : Component
    {
        if (cache == null || cache.IsDestroyed) cache = _owner?.GetComponentInChildren<T>(true);
        return cache;
    }

    public override void UpdateCameraState(float deltaTime)
    {
        var t = Transform;
        var pos = t.Position;
        var rot = t.Rotation;

        var follow = FollowComponent;
        if (follow != null && follow.Enabled && Follow != null && !Follow.Owner.IsDestroyed)
            pos = Follow.Position + follow.FollowOffset;

        var aim = AimComponent;
        if (aim != null && aim.Enabled && LookAt != null && !LookAt.Owner.IsDestroyed)
        {
            var target = LookAt.Position + Vector3.Transform(aim.TrackedObjectOffset, LookAt.Rotation);
            var dir = target - pos;
            if (dir.LengthSquared() > 1e-10f) rot = Transform.LookRotation(dir, Vector3.UnitY);
        }

        if (pos != t.Position) t.Position = pos;
        if (rot != t.Rotation) t.Rotation = rot;

        var noise = NoiseComponent;
        if (noise != null && noise.IsActiveAndEnabled) noise.Apply(ref pos, ref rot, deltaTime);

        State = new CameraState(pos, rot, Lens);
    }
}
