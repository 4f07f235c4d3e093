using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Factory.Cow;

/// <summary>A try-out tool: every press throws a small soft-body projectile along the pointer ray.</summary>
public class CSoftBulletThrower : Component
{
    public SceneObject? Bullet;

    protected override void OnFrame()
    {
        if (!EngineRuntime.Current.Input.PointerDown || Bullet == null) return;
        var cam = SceneCamera.Main;
        if (cam == null) return;
        var clone = CEngineUtil.SpawnAlongCameraView(cam, Bullet, new Vector3(0.1f), 0f, 4f, 5f);
        clone?.AddComponent<SoftBodyCollider>();
    }
}
