namespace Idleworks.Desktop;

/// <summary>
/// The world's GLSL programs. All positions and normals here are in GL space (the engine's world through the z mirror).
/// </summary>
internal static class WorldShaders
{
    /// <summary>Shared by the lit pass and the depth passes: the lit pass needs the world position and normal.</summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The depth passes only need depth; the colour they write is thrown away.</summary>
    public const string Depth = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// A warm sun with soft shadows from the shadow map (a 3 x 3 filtered lookup), a sky/ground ambient, a little gloss,
    /// darkening where walls meet the floor, floors darkened around and under what stands on them (read from a
    /// straight-down depth picture), and fog that thickens towards the edges of the view. <c>surface</c>:
    /// 0 lit, 1 unlit (flat colour, fog only), 2 locked (greyed, faded into the fog, no gloss).
    /// </summary>
    public const string Lit = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform sampler2D shadowMap;
        uniform sampler2D groundMap;
        uniform mat4 lightVP;
        uniform mat4 groundVP;
        uniform vec2 groundDepth;
        const float depthSpan = 139.0; // far minus near of the depth pictures
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform vec3 sunColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 fogColor;
        uniform vec3 fogCentre;
        uniform vec2 fogRange;
        uniform float shadowTexel;
        uniform int surface;
        out vec4 finalColor;

        float ShadowAt(vec3 p, vec3 n)
        {
            // Pushing the lookup out along the normal keeps lit faces from shadowing themselves.
            vec4 l = lightVP * vec4(p + n * 0.04, 1.0);
            vec3 c = l.xyz / l.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
            {
                float d = texture(shadowMap, c.xy + vec2(x, y) * shadowTexel * 1.5).r;
                lit += c.z - 0.0004 > d ? 0.0 : 1.0;
            }
            return lit / 9.0;
        }

        // How much of the floor round p is overhung by something standing on it: the straight-down map holds the height
        // of the top surface at each spot; taps on a ring find the walls and feet of what stands nearby.
        float GroundOcclusion(vec3 p)
        {
            vec4 g = groundVP * vec4(p, 1.0);
            vec2 c = g.xy / g.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0) return 0.0;
            // Two rings, turned by a per-pixel angle, so that the taps blur into a soft shade instead of copies.
            const vec2 ring[6] = vec2[](vec2(1,0), vec2(0.5,0.866), vec2(-0.5,0.866), vec2(-1,0), vec2(-0.5,-0.866), vec2(0.5,-0.866));
            float a = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453) * 6.2832;
            mat2 turn = mat2(cos(a), sin(a), -sin(a), cos(a));
            float covered = 0.0;
            for (int i = 0; i < 12; i++)
            {
                vec2 offset = turn * ring[i % 6] * groundDepth.y * (i < 6 ? 1.0 : 0.5);
                float d = texture(groundMap, c + offset).r;
                // Depth back to the height of what the map saw there.
                float top = groundDepth.x - (d * 2.0 - 1.0) * depthSpan;
                covered += clamp((top - p.y - 0.03) * 4.0, 0.0, 1.0);
            }
            return covered / 12.0;
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toEye = normalize(viewPos - fragPosition);
            // Planes and quads are one-sided meshes drawn from both sides: light the side that faces the eye.
            if (dot(n, toEye) < 0.0) n = -n;
            vec3 base = colDiffuse.rgb;
            vec3 color;
            if (surface == 1) color = base;
            else
            {
                float shadow = ShadowAt(fragPosition, n);
                float sun = max(dot(n, -lightDir), 0.0) * shadow;
                vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
                // Walls darken towards the floor they stand on: a cheap stand-in for contact occlusion.
                float contact = mix(1.0, 0.72 + 0.28 * smoothstep(0.0, 0.5, fragPosition.y), 1.0 - abs(n.y));
                // Only floors and what lies flat on them: the tops of rounded things would shade themselves.
                if (n.y > 0.7 && fragPosition.y < 0.3)
                    contact *= 1.0 - 0.38 * (1.0 - smoothstep(0.1, 0.3, fragPosition.y)) * GroundOcclusion(fragPosition);
                color = base * (ambient + sunColor * sun) * contact;
                if (surface == 0)
                {
                    vec3 h = normalize(toEye - lightDir);
                    color += sunColor * 0.18 * pow(max(dot(n, h), 0.0), 32.0) * shadow;
                }
                else
                {
                    float grey = dot(color, vec3(0.3, 0.59, 0.11));
                    color = mix(vec3(grey), fogColor, 0.45);
                }
            }
            float fog = smoothstep(fogRange.x, fogRange.y, length(fragPosition.xz - fogCentre.xz));
            color = mix(color, fogColor, fog * 0.85);
            // A little noise below one colour step breaks the fog's wide gradients into no visible bands.
            color += (fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453) - 0.5) / 255.0;
            finalColor = vec4(color, colDiffuse.a);
        }
        """;
}
