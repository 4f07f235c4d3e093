using System.Numerics;
using Raylib_cs;

namespace Idleworks.Desktop;

/// <summary>The pose and lens the world is drawn with, in the engine's left-handed space.</summary>
internal struct ViewCamera
{
    public Vector3 Position;
    public Vector3 Forward;
    public Vector3 Up;
    public float FieldOfView;
    public bool Orthographic;
    public float OrthographicSize;

    /// <summary>Mirrors z: maps the engine's left-handed space onto GL's right-handed one.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A high three-quarter view over the origin, used until the scene has a camera of its own.</summary>
    public static ViewCamera Default => new()
    {
        Position = new Vector3(0f, 14f, -14f),
        Forward = Vector3.Normalize(new Vector3(0f, -1f, 1f)),
        Up = Vector3.UnitY,
        FieldOfView = 45f,
        Orthographic = false,
        OrthographicSize = 5f,
    };

    /// <summary>The scene's main camera, or the default view when the scene has none.</summary>
    public static ViewCamera FromScene()
    {
        var main = Idleworks.Engine.Cameras.SceneCamera.Main;
        if (main == null) return Default;
        var v = main.GetViewSetup();
        var forward = v.Target - v.Position;
        return new ViewCamera
        {
            Position = v.Position,
            Forward = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ,
            Up = v.Up,
            FieldOfView = v.FieldOfView,
            Orthographic = v.Orthographic,
            OrthographicSize = v.OrthographicSize,
        };
    }

    public readonly Camera3D ToRaylib()
    {
        var p = Vector3.Transform(Position, Mirror);
        var f = Vector3.TransformNormal(Forward, Mirror);
        var u = Vector3.TransformNormal(Up, Mirror);
        return new Camera3D(p, p + f, u, Orthographic ? OrthographicSize * 2f : FieldOfView,
            Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
    }
}
