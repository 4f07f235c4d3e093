using System.Numerics;
using Raylib_cs;
using EngineColor = Idleworks.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;
using RayMaterial = Raylib_cs.Material;
using RayMesh = Raylib_cs.Mesh;

namespace Idleworks.Desktop;

/// <summary>
/// Draws the scene's renderers through the view camera under one sun: first two depth pictures (the sun's shadow map and
/// a straight-down view for the floor's occlusion), then the lit pass with soft shadows, a sky/ground ambient, contact
/// darkening, darker floor round what stands on it and fog towards the edges of the view (see
/// <see cref="WorldShaders"/>). Materials choose the surface: "Unlit" and "Particle" draw flat, "Locked" greyed and
/// fogged over; everything else is lit.
/// The engine's world is left-handed (x right, y up, z forward); the GL side is right-handed, so everything is drawn
/// through a z mirror, which also flips triangle winding: back-face culling is therefore off while the world draws.
/// </summary>
internal static unsafe class WorldDrawer
{
    public const string LockedShader = "Locked";

    // The sun shines from above, from the left and from behind the usual three-quarter camera, so shadows fall to the
    // right of what casts them and away from the eye, where they stay visible.
    static readonly Vector3 SunFrom = Vector3.Normalize(new Vector3(0.45f, -1f, 0.35f));
    static readonly Vector3 SunColor = new(0.60f, 0.54f, 0.46f);
    static readonly Vector3 SkyColor = new(0.62f, 0.60f, 0.64f);
    static readonly Vector3 GroundColor = new(0.44f, 0.38f, 0.38f);

    // Over the usual 30 m or so of floor in view this is a few centimetres a texel: with the filtered lookup, soft
    // enough edges, and a quarter of the fill of a finer map under software GL.
    const int ShadowResolution = 1024;
    // Occlusion is soft by nature: a coarse picture does, and its lookups stay cheap under software GL.
    const int GroundResolution = 512;
    // How far round a floor spot the occlusion looks for things standing on it, metres.
    const float GroundReach = 0.35f;

    enum Surface { Lit = 0, Unlit = 1, Locked = 2 }

    static bool _ready;
    static Shader _shader, _depthShader;
    static RayMaterial _material, _depthMaterial;
    static RayMesh _cube, _sphere, _cylinder, _plane, _quad;
    static DepthMap? _shadows, _ground;
    static int _surfaceLoc, _lightVpLoc, _groundVpLoc, _groundDepthLoc, _viewPosLoc, _fogColorLoc, _fogCentreLoc, _fogRangeLoc;
    static Surface _surface;
    static bool _depthPass;
    // Uploaded copies of engine meshes, rebuilt when a mesh's version changes.
    static readonly Dictionary<Idleworks.Engine.Rendering.Mesh, (int version, RayMesh mesh)> Uploaded = new();

    static void Init()
    {
        _ready = true;
        _shader = LoadShader(WorldShaders.Lit);
        _depthShader = LoadShader(WorldShaders.Depth);
        _surfaceLoc = Raylib.GetShaderLocation(_shader, "surface");
        _lightVpLoc = Raylib.GetShaderLocation(_shader, "lightVP");
        _groundVpLoc = Raylib.GetShaderLocation(_shader, "groundVP");
        _groundDepthLoc = Raylib.GetShaderLocation(_shader, "groundDepth");
        _viewPosLoc = Raylib.GetShaderLocation(_shader, "viewPos");
        _fogColorLoc = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogCentreLoc = Raylib.GetShaderLocation(_shader, "fogCentre");
        _fogRangeLoc = Raylib.GetShaderLocation(_shader, "fogRange");
        SetVec3("lightDir", Vector3.TransformNormal(SunFrom, ViewCamera.Mirror));
        SetVec3("sunColor", SunColor);
        SetVec3("skyColor", SkyColor);
        SetVec3("groundColor", GroundColor);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        // Spare material slots carry the depth pictures, so that every draw binds them with the albedo.
        _shadows = DepthMap.Create(ShadowResolution, "cast shadows");
        if (_shadows != null)
        {
            _shader.Locs[(int)ShaderLocationIndex.MapHeight] = Raylib.GetShaderLocation(_shader, "shadowMap");
            _material.Maps[(int)MaterialMapIndex.Height].Texture = _shadows.Depth;
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "shadowTexel"), 1f / ShadowResolution, ShaderUniformDataType.Float);
        }
        _ground = DepthMap.Create(GroundResolution, "floor occlusion");
        if (_ground != null)
        {
            _shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(_shader, "groundMap");
            _material.Maps[(int)MaterialMapIndex.Occlusion].Texture = _ground.Depth;
            Raylib.SetTextureFilter(_ground.Depth, TextureFilter.Bilinear);
        }
        _material.Shader = _shader;
        _cube = Raylib.GenMeshCube(1f, 1f, 1f);
        _sphere = Raylib.GenMeshSphere(0.5f, 16, 16);
        _cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 20);
        _plane = Raylib.GenMeshPlane(10f, 10f, 1, 1);
        _quad = Raylib.GenMeshPlane(1f, 1f, 1, 1);
    }

    static Shader LoadShader(string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(WorldShaders.Vertex, fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(shader, "colDiffuse");
        return shader;
    }

    static void SetVec3(string name, Vector3 value) =>
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, name), value, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Renders the depth pictures for this view. Runs before the frame's world pass and outside any other render
    /// target, since targets do not nest.
    /// </summary>
    public static void DrawShadows(ViewCamera view)
    {
        if (!_ready) Init();
        var (focus, distance) = Focus(view);
        var centre = Vector3.Transform(focus, ViewCamera.Mirror);
        float radius = Math.Clamp(distance * 1.1f, 8f, 60f);
        DrawDepth(_shadows, centre, Vector3.TransformNormal(SunFrom, ViewCamera.Mirror), radius);
        DrawDepth(_ground, centre, -Vector3.UnitY, radius);
        if (_ground != null)
        {
            // The height the straight-down map's depth 0 stands for, and the occlusion's reach in map units.
            var depth = new Vector2(centre.Y + DepthMap.EyeDistance - DepthMap.Near, GroundReach / (2f * radius));
            Raylib.SetShaderValue(_shader, _groundDepthLoc, depth, ShaderUniformDataType.Vec2);
        }
    }

    static void DrawDepth(DepthMap? map, Vector3 centre, Vector3 direction, float radius)
    {
        if (map == null) return;
        map.Begin(centre, direction, radius);
        _depthPass = true;
        DrawRenderers();
        _depthPass = false;
        DepthMap.End();
    }

    public static void Draw(EngineRuntime runtime, ViewCamera view, RayColor fog)
    {
        if (!_ready) Init();
        var (focus, distance) = Focus(view);
        Raylib.SetShaderValueMatrix(_shader, _lightVpLoc, Matrix4x4.Transpose(LookupOf(_shadows)));
        Raylib.SetShaderValueMatrix(_shader, _groundVpLoc, Matrix4x4.Transpose(LookupOf(_ground)));
        Raylib.SetShaderValue(_shader, _viewPosLoc, Vector3.Transform(view.Position, ViewCamera.Mirror), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogColorLoc, new Vector3(fog.R, fog.G, fog.B) / 255f, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogCentreLoc, Vector3.Transform(focus, ViewCamera.Mirror), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogRangeLoc, new Vector2(distance * 0.8f, distance * 1.7f), ShaderUniformDataType.Vec2);
        SetSurface(Surface.Lit, force: true);

        Raylib.BeginMode3D(view.ToRaylib());
        Rlgl.DisableBackfaceCulling();
        DrawRenderers();
        var systems = RenderRegistry.Current.ParticleSystems;
        SetSurface(Surface.Unlit);
        for (int i = 0; i < systems.Count; i++)
            if (systems[i].IsActiveAndEnabled) DrawParticles(systems[i]);
        DebugDrawer.DrawWorld(runtime);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    // Without a map the lookup lands outside it everywhere, which reads as lit and open.
    static Matrix4x4 LookupOf(DepthMap? map) =>
        map?.ViewProjection ?? Matrix4x4.CreateScale(0f) * Matrix4x4.CreateTranslation(4f, 4f, 4f);

    /// <summary>Where the view looks on the floor (engine space), and how far that is from the eye.</summary>
    static (Vector3 Focus, float Distance) Focus(ViewCamera view)
    {
        var f = view.Forward;
        // A view looking level or up never meets the floor: take a point at a usual viewing distance instead.
        var focus = f.Y < -0.05f ? view.Position + f * (view.Position.Y / -f.Y) : view.Position + f * 15f;
        float distance = Vector3.Distance(view.Position, focus);
        if (view.Orthographic) distance = MathF.Max(distance, view.OrthographicSize * 1.5f);
        return (focus, Math.Clamp(distance, 4f, 80f));
    }

    static void DrawRenderers()
    {
        var renderers = RenderRegistry.Current.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || r.Owner.IsTemplate) continue;
            var surface = SurfaceOf(r.SharedMaterial);
            if (_depthPass && !CastsShadow(r, surface)) continue;
            if (!_depthPass) SetSurface(surface);
            switch (r)
            {
                case ShapeRenderer shape: DrawShape(shape); break;
                case MeshRenderer mesh: DrawEngineMesh(mesh); break;
                case LineRenderer line when !_depthPass: DrawLine(line); break;
            }
        }
    }

    static Surface SurfaceOf(Idleworks.Engine.Rendering.Material? material) => material?.Shader switch
    {
        "Unlit" or "Particle" => Surface.Unlit,
        LockedShader => Surface.Locked,
        _ => Surface.Lit,
    };

    // Floors, pads and see-through shapes would only shadow the floor they lie on.
    static bool CastsShadow(Renderer r, Surface surface) =>
        surface == Surface.Lit && r.DrawColor.A > 0.9f && r is not ShapeRenderer { Shape: ShapeKind.Plane or ShapeKind.Quad };

    static void SetSurface(Surface surface, bool force = false)
    {
        if (surface == _surface && !force) return;
        _surface = surface;
        int value = (int)surface;
        Raylib.SetShaderValue(_shader, _surfaceLoc, value, ShaderUniformDataType.Int);
    }

    static void DrawShape(ShapeRenderer r)
    {
        // Unit mesh -> shape size and offset -> the object's world matrix -> the z mirror into GL space.
        var local = Matrix4x4.CreateScale(r.Size) * Matrix4x4.CreateTranslation(r.Offset);
        var world = local * r.Transform.LocalToWorld;
        var tint = r.DrawColor;
        StatePose.Apply(r, ref world, ref tint);
        world *= ViewCamera.Mirror;
        var color = ToRay(tint);
        switch (r.Shape)
        {
            case ShapeKind.Box: DrawMesh(_cube, world, color); break;
            case ShapeKind.Sphere: DrawMesh(_sphere, world, color); break;
            case ShapeKind.Cylinder:
                // The mesh stands on y = 0 with height 1; the engine's cylinder is centred with height 2.
                DrawMesh(_cylinder, Matrix4x4.CreateScale(1f, 2f, 1f) * Matrix4x4.CreateTranslation(0f, -1f, 0f) * world, color);
                break;
            case ShapeKind.Capsule:
                DrawMesh(_cylinder, Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * world, color);
                DrawMesh(_sphere, Matrix4x4.CreateTranslation(0f, 0.5f, 0f) * world, color);
                DrawMesh(_sphere, Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * world, color);
                break;
            case ShapeKind.Plane: DrawMesh(_plane, world, color); break;
            case ShapeKind.Quad:
                // The quad faces the object's forward axis: lift the horizontal mesh upright.
                DrawMesh(_quad, Matrix4x4.CreateRotationX(-MathF.PI / 2f) * world, color);
                break;
        }
    }

    static unsafe void DrawEngineMesh(MeshRenderer r)
    {
        var mesh = r.Mesh;
        if (mesh == null || mesh.TriangleCount == 0) return;
        if (!Uploaded.TryGetValue(mesh, out var up) || up.version != mesh.Version)
        {
            if (up.mesh.VertexCount > 0) Raylib.UnloadMesh(up.mesh);
            up = (mesh.Version, Upload(mesh));
            Uploaded[mesh] = up;
        }
        DrawMesh(up.mesh, r.Transform.LocalToWorld * ViewCamera.Mirror, ToRay(r.DrawColor));
    }

    static unsafe RayMesh Upload(Idleworks.Engine.Rendering.Mesh source)
    {
        var verts = source.Vertices;
        var normals = source.Normals;
        var tris = source.Triangles;
        // Raylib wants a flat, non-indexed-or-indexed buffer; indices are 16-bit, so big meshes are drawn unindexed.
        var m = new RayMesh(tris.Length, tris.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        var vp = m.VerticesAs<Vector3>();
        var np = m.NormalsAs<Vector3>();
        for (int i = 0; i < tris.Length; i++)
        {
            vp[i] = verts[tris[i]];
            np[i] = normals.Length == verts.Length ? normals[tris[i]] : Vector3.UnitY;
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    static void DrawLine(LineRenderer line)
    {
        int n = line.PositionCount;
        if (n < 2) return;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(ViewCamera.Mirror));
        var prev = line.GetWorldPosition(0);
        for (int i = 1; i < n; i++)
        {
            var next = line.GetWorldPosition(i);
            float t = (float)i / (n - 1);
            float width = line.WidthAt(t);
            var color = ToRay(line.ColorAt(t));
            // Wide lines read better as thin flat boxes than as hairlines.
            if (width > 0.03f) Raylib.DrawCylinderEx(prev, next, width * 0.5f, width * 0.5f, 6, color);
            else Raylib.DrawLine3D(prev, next, color);
            prev = next;
        }
        Rlgl.PopMatrix();
    }

    static void DrawParticles(ParticleSystem system)
    {
        var particles = system.Particles;
        if (particles.Length == 0) return;
        var toWorld = system.SimulationToWorld;
        var tint = system.Material?.Color ?? EngineColor.White;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var world = Vector3.Transform(p.Position, toWorld);
            var c = ToRay(p.Color * tint);
            DrawMesh(_cube, Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(world) * ViewCamera.Mirror, c);
        }
    }

    static void DrawMesh(RayMesh mesh, Matrix4x4 world, RayColor color)
    {
        // Raylib takes column-vector matrices; System.Numerics builds row-vector ones.
        if (_depthPass)
        {
            Raylib.DrawMesh(mesh, _depthMaterial, Matrix4x4.Transpose(world));
            return;
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
    }

    public static RayColor ToRay(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RayColor(r, g, b, a);
    }
}
