using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>Directions of one object seen from another (see <see cref="CEngineUtil.GetDirection"/>).</summary>
public enum EDirection
{
    Forward = 0,
    Backward = 1,
    Left = 2,
    Right = 3,
    ForwardRight = 4,
    ForwardLeft = 5,
    BackwardRight = 6,
    BackwardLeft = 7,
}

/// <summary>A button callback that takes one int.</summary>
public delegate void ButtonClickArgDelegate(int val);

// Space and presentation: bounds, transform copies, point lists, directions and renderer colours. Cameras, casts,
// collider bounds, shader parameters and canvas wiring are in CEngineUtil.Presentation.cs.
public static partial class CEngineUtil
{
    static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>The running physics world's gravity; its default (9.81 m/s² downward) when no engine runs.</summary>
    internal static Vector3 PhysicsGravity => EngineRuntime.HasCurrent ? Physics.Gravity : DefaultGravity;

    // ---- bounds and transforms ----

    /// <summary>
    /// The local bounds of the object's mesh: the mesh of its mesh renderer, or else the built-in shape its shape
    /// renderer draws. An object with neither has empty bounds at its origin (logged).
    /// </summary>
    public static BoundingBox GetBoundingBoxOfMesh(SceneObject obj)
    {
        var mesh = obj.GetComponent<MeshRenderer>()?.Mesh;
        if (mesh != null) return mesh.Bounds;
        var shape = obj.GetComponent<ShapeRenderer>();
        if (shape != null) return shape.LocalBounds;
        Log.Error("GetBoundingBoxOfMesh: " + obj.Name + " has no mesh");
        return new BoundingBox(Vector3.Zero, Vector3.Zero);
    }

    /// <summary>The mesh bounds' size times the object's local scale, component by component.</summary>
    public static Vector3 GetSize(SceneObject obj) => GetBoundingBoxOfMesh(obj).Size * obj.Transform.LocalScale;

    /// <summary>The object's world y plus half its mesh height times its local y scale.</summary>
    public static float GetYPosition(SceneObject obj) =>
        obj.Transform.Position.Y + GetBoundingBoxOfMesh(obj).Size.Y * obj.Transform.LocalScale.Y / 2f;

    /// <summary>
    /// A random point of the scaled mesh box around the object's position, offset by the unscaled mesh centre; the
    /// object's rotation is ignored. Spawn volumes and generators draw their points this way.
    /// </summary>
    public static Vector3 GetRandomPositionWithinBounds(SceneObject groundPlane)
    {
        var p = groundPlane.Transform.Position;
        var s = groundPlane.Transform.LocalScale;
        var b = GetBoundingBoxOfMesh(groundPlane);
        var c = b.Center;
        var z = b.Size;
        return new Vector3(
            p.X + Rng.Range(c.X - s.X * z.X / 2f, c.X + s.X * z.X / 2f),
            p.Y + Rng.Range(c.Y - s.Y * z.Y / 2f, c.Y + s.Y * z.Y / 2f),
            p.Z + Rng.Range(c.Z - s.Z * z.Z / 2f, c.Z + s.Z * z.Z / 2f));
    }

    /// <summary>As the one-argument form for x and z, with y = 0; <paramref name="height"/> is the top of the scaled mesh.</summary>
    public static Vector3 GetRandomPositionWithinBounds(SceneObject groundPlane, out float height)
    {
        var point = GetRandomPositionWithinBounds(groundPlane);
        point.Y = 0f;
        height = GetYPosition(groundPlane);
        return point;
    }

    public static void CopyTransform(Transform src, Transform dest)
    {
        dest.SetPositionAndRotation(src.Position, src.Rotation);
        dest.LocalScale = src.LocalScale;
    }

    /// <summary>Parents the child under the parent, keeping its world pose.</summary>
    public static void SetParent(SceneObject parent, SceneObject child) => child.Transform.SetParent(parent.Transform, true);

    public static void SetScale(SceneObject obj, float scale) => obj.Transform.LocalScale = new Vector3(scale);

    /// <summary>Enables or disables every renderer on the object, then every one on the object and its descendants.</summary>
    public static void RendererControlOnOrChilderen(SceneObject game_object, bool val)
    {
        foreach (var r in game_object.GetComponents<Renderer>()) r.Enabled = val;
        foreach (var r in game_object.GetComponentsInChildren<Renderer>(true)) r.Enabled = val;
    }

    // ---- point lists and motion ----

    /// <summary>
    /// Each leg's first point, then <paramref name="point_insert_per_leg"/> evenly spaced points inside it, and last the
    /// list's last point. The list must not be empty.
    /// </summary>
    public static List<Vector3> ResampleList(List<Vector3> vec, int point_insert_per_leg)
    {
        var result = new List<Vector3>(vec.Count + Math.Max(0, point_insert_per_leg) * Math.Max(0, vec.Count - 1));
        for (int i = 0; i + 1 < vec.Count; i++)
        {
            var a = vec[i];
            var b = vec[i + 1];
            result.Add(a);
            for (int k = 1; k <= point_insert_per_leg; k++)
                result.Add(a + (b - a) * (k / (float)(point_insert_per_leg + 1)));
        }
        result.Add(vec[^1]);
        return result;
    }

    /// <summary>The mean of the vectors; the list must not be empty.</summary>
    public static Vector3 VectoredListAverage(List<Vector3> vecs)
    {
        var sum = Vector3.Zero;
        foreach (var v in vecs) sum += v;
        return sum / vecs.Count;
    }

    /// <summary>Positions at start, start + step, ... while t &lt;= end, under the physics gravity. A step that is not positive gives none.</summary>
    public static List<Vector3> CalculateBasicTrajectory(Vector3 initial_pos, Vector3 initial_vel, float start_time_sec, float end_time_sec, float step_time_sec)
    {
        var result = new List<Vector3>();
        // A zero or negative step would never reach the end.
        if (!(step_time_sec > 0f)) return result;
        float g = PhysicsGravity.Length();
        for (int i = 0; ; i++)
        {
            float t = start_time_sec + step_time_sec * i;
            if (t > end_time_sec) break;
            result.Add(initial_pos + initial_vel * t + new Vector3(0f, -0.5f * g * t * t, 0f));
        }
        return result;
    }

    /// <summary>False (roots untouched) when the discriminant is negative.</summary>
    public static bool SolveQuadraticEquation(float a, float b, float c, out float root1, out float root2)
    {
        root1 = 0f;
        root2 = 0f;
        float d = b * b - 4f * a * c;
        if (d < 0f) return false;
        float sq = MathF.Sqrt(d);
        root1 = (-b + sq) / (2f * a);
        root2 = (-b - sq) / (2f * a);
        return true;
    }

    // ---- direction ----

    /// <summary>
    /// Where <paramref name="other_tr"/> lies as seen from <paramref name="ref_tr"/>'s facing, by the clockwise angle on
    /// the ground: up to 15° or above 350° ahead, then front-right, back-right, behind (165°-195°), back-left and
    /// front-left. <see cref="EDirection.Left"/> and <see cref="EDirection.Right"/> are never returned.
    /// </summary>
    public static EDirection GetDirection(Transform ref_tr, Transform other_tr)
    {
        var to = other_tr.Position - ref_tr.Position;
        float len = to.Length();
        var dir = len > 0f ? to / len : Vector3.Zero;
        float a = CMath.AngleBetweenVectors360(ref_tr.Forward, dir, Vector3.UnitY);
        if (a <= 15f) return EDirection.Forward;
        if (a <= 90f) return EDirection.ForwardRight;
        if (a <= 165f) return EDirection.BackwardRight;
        if (a <= 195f) return EDirection.Backward;
        if (a <= 270f) return EDirection.BackwardLeft;
        if (a <= 350f) return EDirection.ForwardLeft;
        return EDirection.Forward;
    }

    // ---- rendering ----

    /// <summary>The colour of the renderer's own material; nothing when the object or its renderer is missing.</summary>
    public static void SetRendererColor(SceneObject? obj, Color col)
    {
        var material = MaterialOf(obj);
        if (material != null) material.Color = col;
    }

    public static void SetRendererColor(SceneObject? obj, Color col, float alpha) => SetRendererColor(obj, new Color(col.R, col.G, col.B, alpha));
}
