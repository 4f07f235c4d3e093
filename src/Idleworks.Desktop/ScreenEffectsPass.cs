using System.Numerics;
using Raylib_cs;

namespace Idleworks.Desktop;

/// <summary>
/// Applies the main camera's screen effects to the world picture: the world is drawn into an off-screen target, then
/// copied to the window through one shader that distorts the lookup (barrel or pincushion) and blurs it (a 13-tap
/// disc whose radius follows the blur amount). Without visible effects the world draws straight to the window.
/// </summary>
internal static class ScreenEffectsPass
{
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float blur;
        uniform float distortion;
        out vec4 finalColor;
        const vec2 taps[12] = vec2[](vec2(1,0), vec2(-1,0), vec2(0,1), vec2(0,-1), vec2(0.7,0.7), vec2(-0.7,0.7),
            vec2(0.7,-0.7), vec2(-0.7,-0.7), vec2(0.5,0), vec2(-0.5,0), vec2(0,0.5), vec2(0,-0.5));
        void main()
        {
            vec2 c = fragTexCoord - 0.5;
            float r2 = dot(c, c);
            // Positive amounts bulge the middle out: sample nearer the centre there.
            vec2 uv = 0.5 + c * (1.0 - distortion * 0.5 * r2 * 4.0 / (1.0 + abs(distortion)));
            vec4 sum = texture(texture0, uv);
            float radius = blur * 12.0;
            for (int i = 0; i < 12; i++) sum += texture(texture0, uv + taps[i] * texel * radius);
            finalColor = sum / 13.0;
        }
        """;

    static bool _ready;
    static Shader _shader;
    static int _texelLoc, _blurLoc, _distortionLoc;
    static RenderTexture2D _target;

    public static bool Begin()
    {
        var fx = ScreenEffects.OfMainCamera;
        if (fx == null || !(fx.IsBlurVisible || fx.IsLensDistortionVisible)) return false;
        if (!_ready)
        {
            _ready = true;
            _shader = Raylib.LoadShaderFromMemory(null, Fragment);
            _texelLoc = Raylib.GetShaderLocation(_shader, "texel");
            _blurLoc = Raylib.GetShaderLocation(_shader, "blur");
            _distortionLoc = Raylib.GetShaderLocation(_shader, "distortion");
        }
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (_target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_target);
        return true;
    }

    public static void End(Raylib_cs.Color clear)
    {
        Raylib.EndTextureMode();
        var fx = ScreenEffects.OfMainCamera;
        float blur = fx != null && fx.IsBlurVisible ? fx.BlurAmount : 0f;
        float distortion = fx != null && fx.IsLensDistortionVisible ? fx.LensDistortionAmount : 0f;
        int w = _target.Texture.Width, h = _target.Texture.Height;
        Raylib.SetShaderValue(_shader, _texelLoc, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _blurLoc, blur, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _distortionLoc, distortion, ShaderUniformDataType.Float);
        Raylib.ClearBackground(clear);
        Raylib.BeginShaderMode(_shader);
        // Render targets are stored upside down: draw with a negative source height.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }
}
