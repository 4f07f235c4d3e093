using System.Numerics;
using Raylib_cs;
using EngineColor = Idleworks.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;
using RayMaterial = Raylib_cs.Material;
using RayMesh = Raylib_cs.Mesh;

namespace Idleworks.Desktop;

/// <summary>
/// Draws the scene's renderers through the view camera with one directional light.
/// The engine's world is left-handed (x right, y up, z forward); the GL side is right-handed, so everything is drawn
/// through a z mirror, which also flips triangle winding: back-face culling is therefore off while the world draws.
/// </summary>
internal static unsafe class WorldDrawer
{
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            // Two-sided: the mirror and disabled culling mean either face may be the visible one.
            float d = abs(dot(n, -lightDir));
            float light = 0.45 + 0.55 * d;
            finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
        }
        """;

    static bool _ready;
    static Shader _shader;
    static RayMaterial _material;
    static RayMesh _cube, _sphere, _cylinder, _plane, _quad;
    // Uploaded copies of engine meshes, rebuilt when a mesh's version changes.
    static readonly Dictionary<Idleworks.Engine.Rendering.Mesh, (int version, RayMesh mesh)> Uploaded = new();

    static void Init()
    {
        _ready = true;
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_shader, "mvp");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_shader, "matModel");
        _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_shader, "matNormal");
        _shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(_shader, "colDiffuse");
        var light = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightDir"), light, ShaderUniformDataType.Vec3);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _cube = Raylib.GenMeshCube(1f, 1f, 1f);
        _sphere = Raylib.GenMeshSphere(0.5f, 16, 16);
        _cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 20);
        _plane = Raylib.GenMeshPlane(10f, 10f, 1, 1);
        _quad = Raylib.GenMeshPlane(1f, 1f, 1, 1);
    }

    public static void Draw(EngineRuntime runtime, ViewCamera view)
    {
        if (!_ready) Init();
        Raylib.BeginMode3D(view.ToRaylib());
        Rlgl.DisableBackfaceCulling();
        var renderers = RenderRegistry.Current.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || r.Owner.IsTemplate) continue;
            switch (r)
            {
                case ShapeRenderer shape: DrawShape(shape); break;
                case MeshRenderer mesh: DrawEngineMesh(mesh); break;
                case LineRenderer line: DrawLine(line); break;
            }
        }
        var systems = RenderRegistry.Current.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
            if (systems[i].IsActiveAndEnabled) DrawParticles(systems[i]);
        DebugDrawer.DrawWorld(runtime);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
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
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        // Raylib takes column-vector matrices; System.Numerics builds row-vector ones.
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
    }

    public static RayColor ToRay(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RayColor(r, g, b, a);
    }
}
