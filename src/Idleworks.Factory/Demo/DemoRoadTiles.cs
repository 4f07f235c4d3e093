/*
 * Divides the spline's length into equal steps in the first frame and puts one box, a child of
 * this object, at the middle of each step, turned along the tangent.
 */
using System.Numerics;

namespace Idleworks.Factory.Demo;

/// <summary>Lays flat tiles along its object's spline once, so that a road as wide as <see cref="Width"/> shows under it.</summary>
public sealed class DemoRoadTiles : Component
{
    public float Width = 7.2f;
    public float TileLength = 2f;
    public Color Color = new(0.36f, 0.43f, 0.49f, 1f);

    protected override void OnFirstFrame()
    {
        var spline = GetComponent<Spline>();
        if (spline == null || !spline.IsInitialized || TileLength <= 0f) return;
        // Rounding up keeps steps no longer than TileLength: length 9 with tiles of 2 gives 5
        // tiles of 1.8.
        int count = Math.Max(1, (int)MathF.Ceiling(spline.Length / TileLength));
        float step = spline.Length / count;
        for (int i = 0; i < count; i++)
        {
            float d = (i + 0.5f) * step;
            var tile = new SceneObject("Tile " + i, Transform);
            tile.Transform.SetPositionAndRotation(spline.PositionAtDistance(d) + new Vector3(0f, 0.01f, 0f),
                Transform.LookRotation(spline.TangentAtDistance(d), Vector3.UnitY));
            var shape = tile.AddComponent<ShapeRenderer>();
            shape.Shape = ShapeKind.Box;
            // The extra 15% makes neighbours overlap, which helps hide gaps on bends.
            shape.Size = new Vector3(Width, 0.04f, step * 1.15f);
            shape.Color = Color;
        }
    }
}
