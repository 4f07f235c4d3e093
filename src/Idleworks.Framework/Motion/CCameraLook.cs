using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>Turns an object so that one of its own axes faces the main camera, upright or freely.</summary>
public class CCameraLook : Component
{
    public enum ELookMode
    {
        CamForwardOnXZPlane = 0,
        CamForwardOnXYZ = 1,
    }

    /// <summary>Whether the object turns (the component's own enabled flag is separate).</summary>
    public new bool Enabled;
    public ELookMode LookMode = ELookMode.CamForwardOnXZPlane;
    public Vector3 ObjectForward = Vector3.UnitZ;

    protected override void OnFrame()
    {
        if (!Enabled) return;
        var cam = SceneCamera.Main;
        if (cam == null) return;
        var d = cam.Transform.Position - Transform.Position;
        switch (LookMode)
        {
            case ELookMode.CamForwardOnXZPlane:
                d.Y = 0f;
                break;
            case ELookMode.CamForwardOnXYZ:
                break;
            default:
                return;
        }
        d = d.Length() > CMath.ZERO_TEST_LIMIT ? Vector3.Normalize(d) : Vector3.Zero;
        Transform.Rotation = Transform.FromToRotation(ObjectForward, d);
    }
}
