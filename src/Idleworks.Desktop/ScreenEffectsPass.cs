using System.Numerics;
using Raylib_cs;

namespace Idleworks.Desktop;

/// <summary>
/// Applies the main camera's screen effects to the world picture: the world is drawn into an off-screen target, then
/// copied to the window through one shader that distorts the lookup (barrel or pincushion) and blurs it (a 13-tap
/// disc whose radius follows the blur amount). When the window is not multisampled, the same pass smooths the world's
/// edges (a luma-guided blend along each edge). Without either the world draws straight to the window.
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
        uniform int smoothEdges;
        out vec4 finalColor;
        const vec2 taps[12] = vec2[](vec2(1,0), vec2(-1,0), vec2(0,1), vec2(0,-1), vec2(0.7,0.7), vec2(-0.7,0.7),
            vec2(0.7,-0.7), vec2(-0.7,-0.7), vec2(0.5,0), vec2(-0.5,0), vec2(0,0.5), vec2(0,-0.5));
        float Luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        // Blends each pixel along the edge through it, found from the luma of its four diagonal neighbours.
        vec4 Smoothed(vec2 uv)
        {
            vec4 m = texture(texture0, uv);
            float nw = Luma(texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb);
            float ne = Luma(texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb);
            float sw = Luma(texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb);
            float se = Luma(texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb);
            float lm = Luma(m.rgb);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            if (hi - lo < 0.04) return m;
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), -8.0, 8.0) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 b = 0.5 * a + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = Luma(b);
            return vec4(lb < lo || lb > hi ? a : b, m.a);
        }

        void main()
        {
            vec2 c = fragTexCoord - 0.5;
            float r2 = dot(c, c);
            // Positive amounts bulge the middle out: sample nearer the centre there.
            vec2 uv = 0.5 + c * (1.0 - distortion * 0.5 * r2 * 4.0 / (1.0 + abs(distortion)));
            if (blur <= 0.0 && smoothEdges == 1) { finalColor = Smoothed(uv); return; }
            vec4 sum = texture(texture0, uv);
            float radius = blur * 12.0;
            for (int i = 0; i < 12; i++) sum += texture(texture0, uv + taps[i] * texel * radius);
            finalColor = sum / 13.0;
        }
        """;

    static bool _ready;
    static Shader _shader;
    static int _texelLoc, _blurLoc, _distortionLoc, _smoothLoc;
    static bool _smoothing;
    static RenderTexture2D _target;

    /// <summary>Starts the world's off-screen picture when it needs this pass; <paramref name="smoothEdges"/> asks for edge smoothing.</summary>
    public static bool Begin(bool smoothEdges)
    {
        var fx = ScreenEffects.OfMainCamera;
        bool effects = fx != null && (fx.IsBlurVisible || fx.IsLensDistortionVisible);
        if (!effects && !smoothEdges) return false;
        _smoothing = smoothEdges;
        if (!_ready)
        {
            _ready = true;
            _shader = Raylib.LoadShaderFromMemory(null, Fragment);
            _texelLoc = Raylib.GetShaderLocation(_shader, "texel");
            _blurLoc = Raylib.GetShaderLocation(_shader, "blur");
            _distortionLoc = Raylib.GetShaderLocation(_shader, "distortion");
            _smoothLoc = Raylib.GetShaderLocation(_shader, "smoothEdges");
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
        Raylib.SetShaderValue(_shader, _smoothLoc, _smoothing ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.ClearBackground(clear);
        Raylib.BeginShaderMode(_shader);
        // Render targets are stored upside down: draw with a negative source height.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }
}
