using System.Numerics;

namespace Idleworks.Engine.Cameras;

/// <summary>
/// Everything a drawing back end needs to set up its own camera: eye, a point looked at, the up direction and the lens.
/// The engine's world is left-handed (X right, Y up, Z forward); a right-handed back end must mirror one axis to show
/// the scene the way <see cref="SceneCamera.WorldToScreenPoint"/> maps it.
/// </summary>
public readonly record struct CameraViewSetup(
    Vector3 Position,
    Vector3 Target,
    Vector3 Up,
    bool Orthographic,
    float FieldOfView,
    float OrthographicSize,
    float NearClip,
    float FarClip,
    float Aspect);
