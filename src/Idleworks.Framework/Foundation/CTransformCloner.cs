using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>An in-memory copy of one object's world position, world Euler angles and local scale.</summary>
public class CTransformCloner
{
    public Vector3 Position;
    public Vector3 EulerAngles;
    public Vector3 LocalScale;

    public void Clone(Transform transform)
    {
        Position = transform.Position;
        EulerAngles = transform.EulerAngles;
        LocalScale = transform.LocalScale;
    }

    public void Init(Transform transform)
    {
        transform.Position = Position;
        transform.EulerAngles = EulerAngles;
        transform.LocalScale = LocalScale;
    }
}
