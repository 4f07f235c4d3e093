using System.Numerics;

namespace Idleworks.Framework.UI;

/// <summary>Turns its object to face the main camera after every frame, then by an extra rotation about its own axes.</summary>
public class CBilboard : Component
{
    public Vector3 EulerOffset;

    protected override void OnLateFrame()
    {
        var cam = SceneCamera.Main;
        if (cam == null) return;
        Transform.LookAt(cam.Transform.Position);
        if (EulerOffset != Vector3.Zero) Transform.Rotate(EulerOffset);
    }
}
