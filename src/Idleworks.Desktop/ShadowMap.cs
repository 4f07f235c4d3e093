using System.Numerics;
using Raylib_cs;

namespace Idleworks.Desktop;

/// <summary>
/// The sun's depth picture: an orthographic view along the light over the part of the floor the camera looks at, kept
/// in a depth-only target. The covered square follows the camera's ground point and is snapped to whole texels, so
/// shadow edges do not crawl while the camera glides.
/// </summary>
internal sealed class ShadowMap
{
    public const int Resolution = 2048;

    RenderTexture2D _target;

    /// <summary>World (GL space) to the light's clip space, for the lit pass's lookup.</summary>
    public Matrix4x4 LightViewProjection { get; private set; } = Matrix4x4.Identity;

    public Texture2D Depth => _target.Depth;

    public bool IsReady => _target.Id != 0;

    public static ShadowMap? Create()
    {
        var map = new ShadowMap();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return null;
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(Resolution, Resolution, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(fbo);
            Log.Warning("the shadow map's depth target is not supported here; the world is drawn without cast shadows");
            return null;
        }
        map._target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Width = Resolution, Height = Resolution },
            Depth = new Texture2D { Id = depth, Width = Resolution, Height = Resolution, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
        return map;
    }

    /// <summary>
    /// Starts drawing into the map: <paramref name="lightDir"/> (GL space, pointing from the sun) over a square of
    /// half-size <paramref name="radius"/> around <paramref name="focus"/>.
    /// </summary>
    public void Begin(Vector3 focus, Vector3 lightDir, float radius)
    {
        var up = MathF.Abs(lightDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(focus - lightDir * 60f, focus, up);
        // Snap the centre to the texel grid in the light's plane.
        float texel = 2f * radius / Resolution;
        var c = Vector3.Transform(focus, view);
        view *= Matrix4x4.CreateTranslation(MathF.Round(c.X / texel) * texel - c.X, MathF.Round(c.Y / texel) * texel - c.Y, 0f);
        var projection = Matrix4x4.CreateOrthographic(2f * radius, 2f * radius, 1f, 140f);
        LightViewProjection = view * projection;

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
