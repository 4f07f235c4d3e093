using System.Numerics;
using Raylib_cs;

namespace Idleworks.Desktop;

/// <summary>
/// A depth picture of the world seen orthographically along one direction over the part of the floor the camera looks
/// at, kept in a depth-only target: the sun's shadow map, and the straight-down view the floor's occlusion is read
/// from. The covered square follows the camera's ground point and is snapped to whole texels, so edges read from it do
/// not crawl while the camera glides.
/// </summary>
internal sealed class DepthMap
{
    /// <summary>How far above the focus, along the view, the eye sits; the far plane is well beyond the floor.</summary>
    public const float EyeDistance = 60f;
    public const float Near = 1f;
    public const float Far = 140f;

    RenderTexture2D _target;

    public int Resolution { get; }

    DepthMap(int resolution) => Resolution = resolution;

    /// <summary>World (GL space) to the map's clip space, for the lit pass's lookups.</summary>
    public Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;

    public Texture2D Depth => _target.Depth;

    public bool IsReady => _target.Id != 0;

    public static DepthMap? Create(int resolution, string purpose)
    {
        var map = new DepthMap(resolution);
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return null;
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(resolution, resolution, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(fbo);
            Log.Warning("depth targets are not supported here; the world is drawn without " + purpose);
            return null;
        }
        map._target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Width = resolution, Height = resolution },
            Depth = new Texture2D { Id = depth, Width = resolution, Height = resolution, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
        return map;
    }

    /// <summary>
    /// Starts drawing into the map: looking along <paramref name="direction"/> (GL space) over a square of half-size
    /// <paramref name="radius"/> around <paramref name="focus"/>.
    /// </summary>
    public void Begin(Vector3 focus, Vector3 direction, float radius)
    {
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(focus - direction * EyeDistance, focus, up);
        // Snap the centre to the texel grid in the light's plane.
        float texel = 2f * radius / Resolution;
        var c = Vector3.Transform(focus, view);
        view *= Matrix4x4.CreateTranslation(MathF.Round(c.X / texel) * texel - c.X, MathF.Round(c.Y / texel) * texel - c.Y, 0f);
        var projection = Matrix4x4.CreateOrthographic(2f * radius, 2f * radius, Near, Far);
        ViewProjection = view * projection;

        Raylib.BeginTextureMode(_target);
        Rlgl.ClearScreenBuffers();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    public static void End()
    {
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    public void Unload()
    {
        if (_target.Id == 0) return;
        Rlgl.UnloadTexture(_target.Depth.Id);
        Rlgl.UnloadFramebuffer(_target.Id);
        _target = default;
    }
}
