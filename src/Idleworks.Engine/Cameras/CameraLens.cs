namespace Idleworks.Engine.Cameras;

/// <summary>
/// What a camera sees through: a vertical field of view (degrees) for perspective cameras, an orthographic size (half
/// the view height in world units) for orthographic ones, and the clip planes.
/// </summary>
public struct CameraLens
{
    public float FieldOfView;
    public float OrthographicSize;
    public float NearClip;
    public float FarClip;

    public CameraLens(float fieldOfView, float orthographicSize, float nearClip, float farClip)
    {
        FieldOfView = fieldOfView;
        OrthographicSize = orthographicSize;
        NearClip = nearClip;
        FarClip = farClip;
    }

    public static CameraLens Default => new(60f, 5f, 0.3f, 1000f);

    public static CameraLens Lerp(in CameraLens a, in CameraLens b, float t) => new(
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t,
        a.OrthographicSize + (b.OrthographicSize - a.OrthographicSize) * t,
        a.NearClip + (b.NearClip - a.NearClip) * t,
        a.FarClip + (b.FarClip - a.FarClip) * t);
}
