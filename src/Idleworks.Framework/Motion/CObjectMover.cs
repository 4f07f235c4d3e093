/*
 * Adds up the distance covered per frame and, once it reaches the limit, flags a reversal that the
 * next frame carries out before moving. The sign of MoveDeltaMeterPerSec holds the current
 * direction.
 */
using System.Numerics;

namespace Idleworks.Framework.Motion;

/// <summary>Moves its object back and forth along an axis, <see cref="MaximumMoveDistanceMeter"/> each way.</summary>
public class CObjectMover : Component
{
    public float MoveDeltaMeterPerSec = 0.1f;
    public float MaximumMoveDistanceMeter = 0.3f;
    public Vector3 MovementAxis;

    [NonSerialized] public bool IsDirectionChange;
    [NonSerialized] public float DistanceCoveredMeter;

    protected override void OnFrame()
    {
        if (IsDirectionChange)
        {
            MoveDeltaMeterPerSec = -MoveDeltaMeterPerSec;
            DistanceCoveredMeter = 0f;
            IsDirectionChange = false;
        }
        float dt = EngineTime.Delta;
        // At 0.1 m/s and a 0.3 m limit a leg lasts about 3 s; the axis length is not counted, so
        // an axis of length 2 travels 0.6 m.
        DistanceCoveredMeter += dt * MathF.Abs(MoveDeltaMeterPerSec);
        IsDirectionChange = DistanceCoveredMeter >= MaximumMoveDistanceMeter;
        Transform.Position += MovementAxis * MoveDeltaMeterPerSec * dt;
    }
}
