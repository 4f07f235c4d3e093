/*
 * Draws developer overlays into the 3D scene: collider wireframes, blocked floor cells and the
 * agents' paths. HandleKeys flips a shared flag, and DrawWorld draws only while that flag and
 * developer mode are both on. It applies the mirror matrix once around both helpers, so they work
 * in engine coordinates, and each helper does nothing if its system is absent.
 */
using System.Numerics;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Idleworks.Desktop;

/// <summary>
/// Developer-mode views of what the game does not draw itself: colliders (triggers yellow, solids green, sleeping
/// bodies grey) and the walkable area. Toggled with F3 in developer mode.
/// </summary>
internal static class DebugDrawer
{
    /// <summary>
    /// Also set from outside at startup; it has no effect while developer mode is off.
    /// </summary>
    public static bool Visible;

    public static void HandleKeys(EngineRuntime runtime)
    {
        if (runtime.DeveloperMode && runtime.Input.IsKeyPressed(Key.F3)) Visible = !Visible;
    }

    /// <summary>Called inside the world pass, under the z mirror's camera.</summary>
    public static void DrawWorld(EngineRuntime runtime)
    {
        if (!runtime.DeveloperMode || !Visible) return;
        Rlgl.PushMatrix();
        // System.Numerics matrices are laid out for row vectors and Raylib's for column vectors,
        // hence the transpose.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(ViewCamera.Mirror));
        DrawColliders(runtime);
        DrawNavigation(runtime);
        Rlgl.PopMatrix();
    }

    static void DrawNavigation(EngineRuntime runtime)
    {
        var nav = runtime.FindSystem<NavigationWorld>();
        if (nav == null) return;
        var grid = nav.Grid;
        // Blocked floor cells in red, carved ones in orange; open floor is left clear so the scene stays readable.
        float size = grid.CellSize * 0.9f;
        for (int z = 0; z < grid.Depth; z++)
        for (int x = 0; x < grid.Width; x++)
        {
            // Leaves only cells that are floor but cannot be walked on.
            if (!grid.IsFloor(x, z) || grid.IsWalkable(x, z)) continue;
            // The slab is 0.02 thick and centred 0.02 up, so it spans 0.01 to 0.03 above the cell
            // centre and does not flicker against a floor at that height.
            var c = grid.GetCellCenter(x, z) + new Vector3(0f, 0.02f, 0f);
            var color = grid.IsCarved(x, z) ? new RayColor(255, 140, 0, 150) : new RayColor(220, 40, 40, 150);
            Raylib.DrawCube(c, size, 0.02f, size, color);
        }
        var agents = nav.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var corners = agents[i].PathCorners;
            // Starts at 1 because each segment joins a corner to the one before; a path with fewer
            // than two corners draws nothing.
            for (int k = 1; k < corners.Count; k++)
                Raylib.DrawLine3D(corners[k - 1] + new Vector3(0f, 0.05f, 0f), corners[k] + new Vector3(0f, 0.05f, 0f), new RayColor(80, 200, 255, 255));
        }
    }

    static void DrawColliders(EngineRuntime runtime)
    {
        var physics = runtime.FindSystem<PhysicsWorld>();
        if (physics == null) return;
        var colliders = physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            // Being a trigger is the only thing that decides the colour here.
            var color = c.IsTrigger ? new RayColor(255, 220, 0, 255) : new RayColor(60, 230, 90, 255);
            var shape = c.GetWorldShape();
            switch (shape.Kind)
            {
                case ColliderShapeKind.Sphere:
                    Raylib.DrawSphereWires(shape.Center, shape.Radius, 6, 8, color);
                    break;
                case ColliderShapeKind.Capsule:
                    Raylib.DrawCapsuleWires(shape.PointA, shape.PointB, shape.Radius, 6, 4, color);
                    break;
                case ColliderShapeKind.Box:
                    Rlgl.PushMatrix();
                    // With row vectors the left factor applies first: the box turns about its own
                    // centre, then moves into place. Swapped, it would swing around the world
                    // origin.
                    Rlgl.MultMatrixf(Matrix4x4.Transpose(Matrix4x4.CreateFromQuaternion(shape.Rotation) * Matrix4x4.CreateTranslation(shape.Center)));
                    // Raylib takes full sizes, so half extents (0.5, 1, 0.5) become 1 by 2 by 1.
                    Raylib.DrawCubeWiresV(Vector3.Zero, shape.HalfExtents * 2f, color);
                    Rlgl.PopMatrix();
                    break;
            }
        }
    }
}
