/*
 * Counts the degrees turned per frame and reverses the sign of the rate on the frame after the
 * count reaches the limit. The swing therefore runs between the starting pose and one limit away
 * from it.
 */
using System.Numerics;

namespace Idleworks.Framework.Motion;

/// <summary>Swings its object back and forth about an axis through a pivot, <see cref="MaximumRotationDegree"/> each way.</summary>
public class CObjectRotater : Component
{
    public SceneObject? PivotSceneObject;
    public float RotationDeltaAnglePerSec = 90f;
    public float MaximumRotationDegree = 90f;
    public Vector3 RotationAxis;

    [NonSerialized] public bool IsDirectionChanged;
    [NonSerialized] public float RotatedDegree;

    protected override void OnFirstFrame() => IsDirectionChanged = false;

    protected override void OnFrame()
    {
        if (IsDirectionChanged && RotatedDegree >= MaximumRotationDegree)
        {
            RotationDeltaAnglePerSec = -RotationDeltaAnglePerSec;
            RotatedDegree = 0f;
            IsDirectionChanged = false;
        }
        float dt = EngineTime.Delta;
        // The absolute rate keeps the count growing in both directions; at 90 degrees per second a
        // 90 degree swing takes about 1 s.
        RotatedDegree += dt * MathF.Abs(RotationDeltaAnglePerSec);
        IsDirectionChanged = RotatedDegree >= MaximumRotationDegree;
        // Without a pivot or an axis the object stays still, though the count and the reversals go
        // on.
        if (SceneObject.Exists(PivotSceneObject) && RotationAxis.LengthSquared() > 0f)
            Transform.RotateAround(PivotSceneObject!.Transform.Position, RotationAxis, RotationDeltaAnglePerSec * dt);
    }
}
