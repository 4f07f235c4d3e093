using System.Numerics;

namespace Idleworks.Engine.Cameras;

/// <summary>
/// The camera the world is drawn through. Its pose is its object's transform (scale is ignored); the lens is a
/// vertical field of view in degrees or, when <see cref="Orthographic"/>, a half view height in world units.
/// Screen points are pixels with a bottom-left origin (the input convention) and z the depth in front of the camera
/// along its forward axis; viewport points run 0..1 across the screen with the same z.
/// </summary>
public sealed class SceneCamera : Component
{
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic;
    public float FieldOfView = 60f;
    public float OrthographicSize = 5f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>The main camera (tagged "MainCamera", or else the first active one); null when none is active.</summary>
    public static SceneCamera? Main => EngineRuntime.HasCurrent ? CameraRegistry.Current.FindMain() : null;

    public static int ScreenWidth => EngineRuntime.HasCurrent ? Math.Max(1, EngineRuntime.Current.Input.ScreenWidth) : 1;
    public static int ScreenHeight => EngineRuntime.HasCurrent ? Math.Max(1, EngineRuntime.Current.Input.ScreenHeight) : 1;

    public int PixelWidth => ScreenWidth;
    public int PixelHeight => ScreenHeight;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => (float)ScreenWidth / ScreenHeight;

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

    protected internal override void OnEnabled() => CameraRegistry.Current.Add(this);

    protected internal override void OnDisabled() => CameraRegistry.Current.Remove(this);

    // ---- conversions ----

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var rot = Transform.Rotation;
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(rot));
        float halfH = HalfHeightAt(local.Z);
        float halfW = halfH * Aspect;
        return new Vector3(0.5f + 0.5f * local.X / halfW, 0.5f + 0.5f * local.Y / halfH, local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float depth = viewport.Z;
        float halfH = HalfHeightAt(depth);
        float halfW = halfH * Aspect;
        var local = new Vector3((viewport.X - 0.5f) * 2f * halfW, (viewport.Y - 0.5f) * 2f * halfH, depth);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point under a screen pixel at depth <c>screen.Z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / ScreenWidth, screen.Y / ScreenHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * ScreenWidth, viewport.Y * ScreenHeight, viewport.Z);

    /// <summary>The ray from the near plane through a screen pixel (parallel to forward for orthographic cameras).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / ScreenWidth, screen.Y / ScreenHeight));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClip));
        var direction = Orthographic ? Transform.Forward : origin - Transform.Position;
        return new Ray(origin, direction);
    }

    /// <summary>Half the view height at a depth: constant for orthographic cameras, growing with depth otherwise.</summary>
    float HalfHeightAt(float depth)
    {
        if (Orthographic) return MathF.Max(1e-6f, OrthographicSize);
        float h = depth * MathF.Tan(FieldOfView * (MathF.PI / 360f));
        // A point on the camera plane has no projection; keep the division finite rather than produce NaN.
        if (MathF.Abs(h) < 1e-6f) h = h < 0f ? -1e-6f : 1e-6f;
        return h;
    }

    // ---- for drawing back ends ----

    public CameraViewSetup GetViewSetup()
    {
        var rot = Transform.Rotation;
        var pos = Transform.Position;
        return new CameraViewSetup(pos, pos + Vector3.Transform(Vector3.UnitZ, rot), Vector3.Transform(Vector3.UnitY, rot),
            Orthographic, FieldOfView, OrthographicSize, NearClip, FarClip, Aspect);
    }

    /// <summary>
    /// World to eye space in the row-vector convention of System.Numerics (p_eye = p_world * ViewMatrix): eye x is the
    /// camera's right, y its up, and it looks down eye -z. Because the engine's world is left-handed this matrix mirrors
    /// (determinant -1), so triangle winding flips; a back end using it must cull the other face or not at all.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rot = Transform.Rotation;
            var r = Vector3.Transform(Vector3.UnitX, rot);
            var u = Vector3.Transform(Vector3.UnitY, rot);
            var f = Vector3.Transform(Vector3.UnitZ, rot);
            var p = Transform.Position;
            return new Matrix4x4(
                r.X, u.X, -f.X, 0f,
                r.Y, u.Y, -f.Y, 0f,
                r.Z, u.Z, -f.Z, 0f,
                -Vector3.Dot(r, p), -Vector3.Dot(u, p), Vector3.Dot(f, p), 1f);
        }
    }

    /// <summary>Eye to clip space (OpenGL depth range -1..1), row-vector convention, matching <see cref="ViewMatrix"/>.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClip, f = FarClip;
            if (Orthographic)
            {
                float h = MathF.Max(1e-6f, OrthographicSize), w = h * Aspect;
                return new Matrix4x4(
                    1f / w, 0f, 0f, 0f,
                    0f, 1f / h, 0f, 0f,
                    0f, 0f, -2f / (f - n), 0f,
                    0f, 0f, -(f + n) / (f - n), 1f);
            }
            float cot = 1f / MathF.Tan(FieldOfView * (MathF.PI / 360f));
            return new Matrix4x4(
                cot / Aspect, 0f, 0f, 0f,
                0f, cot, 0f, 0f,
                0f, 0f, (f + n) / (n - f), -1f,
                0f, 0f, 2f * f * n / (n - f), 0f);
        }
    }

    /// <summary>Takes a virtual camera's state: pose onto the transform, lens onto the matching lens values.</summary>
    public void ApplyState(in CameraState state)
    {
        Transform.Position = state.Position;
        Transform.Rotation = state.Rotation;
        if (Orthographic) OrthographicSize = state.Lens.OrthographicSize;
        else FieldOfView = state.Lens.FieldOfView;
        NearClip = state.Lens.NearClip;
        FarClip = state.Lens.FarClip;
    }
}
