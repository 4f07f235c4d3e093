/*
 * Moves the hand by time within a segment but changes segment by distance. OnFirstFrame puts the
 * hand on the first point and starts the timer; OnFrame then checks for arrival, picks the next
 * target if needed and places the hand. The timer restarts with each segment.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.UI;

/// <summary>
/// Walks a hand object along a loop of way points, one segment per <see cref="TotalAnimTimeSec"/> / way-point count,
/// then jumps back to the first way point and walks again.
/// </summary>
public class CInputIndicatorController : Component
{
    public SceneObject[] WayPoints = Array.Empty<SceneObject>();
    public float TotalAnimTimeSec = 1.5f;
    public SceneObject? HandIndicator;

    /// <summary>
    /// Stays between 1 and the last index, because the segment's start is read at this index minus
    /// one.
    /// </summary>
    [NonSerialized] public int TargetWayPointIndex;
    [NonSerialized] public Vector3 TargetPos;
    [NonSerialized] public CTickTock? LerpTimer;
    [NonSerialized] public float LerpTimeSec;

    const float ReachDistance = 0.1f;

    protected override void OnFirstFrame()
    {
        LerpTimer = new CTickTock();
        LerpTimer.Tick();
        TargetWayPointIndex = 1;
        if (WayPoints.Length < 2 || HandIndicator == null)
        {
            Log.Error("CInputIndicatorController on " + Name + " needs a hand and at least two way points");
            Enabled = false;
            return;
        }
        HandIndicator.Transform.Position = WayPoints[0].Transform.Position;
        TargetPos = WayPoints[1].Transform.Position;
    }

    protected override void OnFrame()
    {
        if (HandIndicator == null || LerpTimer == null || WayPoints.Length < 2) return;
        // Three points in 1.5 s give 0.5 s per segment, but they form only two segments, so a
        // round takes about 1 s.
        LerpTimeSec = TotalAnimTimeSec / WayPoints.Length;
        var hand = HandIndicator.Transform;
        if (Vector3.Distance(hand.Position, TargetPos) < ReachDistance)
        {
            LerpTimer.Tick();
            TargetWayPointIndex++;
            // Wrapping to 1 makes point 0 the start again, which causes the jump back.
            if (TargetWayPointIndex == WayPoints.Length) TargetWayPointIndex = 1;
            TargetPos = WayPoints[TargetWayPointIndex].Transform.Position;
        }
        // A segment time of 0 or below puts the hand straight on its target instead of dividing by
        // it.
        float t = LerpTimeSec > 0f ? Math.Clamp(LerpTimer.Tock() / LerpTimeSec, 0f, 1f) : 1f;
        hand.Position = Vector3.Lerp(WayPoints[TargetWayPointIndex - 1].Transform.Position, TargetPos, t);
    }
}
