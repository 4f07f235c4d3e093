/*
 * Carries one item along a belt's spline as a small state machine. The belt calls Init when the
 * item joins, then Step at each belt update until GetIsFinished is true, and then gives the item
 * back to its host. The belt uses entries again, so Init has to reset whatever Step reads,
 * including the state.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;

namespace Idleworks.Framework.World;

/// <summary>One item riding a belt: where it joined, how far it has come and where it stops.</summary>
public class CSplineObjectCarrierEntry
{
    public enum ECarriedObjectState
    {
        Idle = 0,
        MoveToStartPosition = 1,
        WaitStartPositionReach = 2,
        Moving = 3,
        Finished = 4,
    }

    public SceneObject? Obj;
    public Spline? Spline;
    public float QueuedTimeSec;
    public float SplineStopDistance;
    public float SpeedMetersPerSec;
    public float ObjectSeperationMeter;
    public ECarriedObjectState ObjectState = ECarriedObjectState.Idle;
    public float SplineCurrentDistance;
    public Vector3 TargetStatPositionOnSpline;

    public void Init(SceneObject obj, Spline spline, Vector3 end_point, float end_offset, float speed, float separation)
    {
        Obj = obj;
        Spline = spline;
        SpeedMetersPerSec = speed;
        ObjectSeperationMeter = separation;
        QueuedTimeSec = CTime.GetInstance().GetTime();
        // The ride begins at the spline distance found for the item's present position, so an item
        // that was not first moved to the belt's start joins further along.
        SplineCurrentDistance = CSplineHelper.GetDistance(spline, obj.Transform.Position);
        TargetStatPositionOnSpline = spline.PositionAtDistance(SplineCurrentDistance);
        // The offset shortens the ride: with the end at distance 10, a separation of 2 and three
        // items already on the belt, this item stops at 10 - 6 = 4.
        SplineStopDistance = CSplineHelper.GetDistance(spline, end_point) - end_offset;
        ObjectState = ECarriedObjectState.Idle;
    }

    /// <summary>One belt step of this item: Idle, then onto the spline, then moving until its stop point.</summary>
    public void Step(float delta)
    {
        switch (ObjectState)
        {
            // Idle and MoveToStartPosition take one step each, so the item first advances in its
            // third step.
            case ECarriedObjectState.Idle:
                ObjectState = ECarriedObjectState.MoveToStartPosition;
                break;
            case ECarriedObjectState.MoveToStartPosition:
                Obj!.Transform.Position = TargetStatPositionOnSpline;
                Obj.SetActive(true);
                ObjectState = ECarriedObjectState.Moving;
                break;
            case ECarriedObjectState.Moving:
                SplineCurrentDistance += SpeedMetersPerSec * delta;
                // An overshoot is cut back to the stop: at speed 5 and a delta of 0.1, an item at
                // 9.8 with its stop at 10 reaches 10.3 and is placed at 10.
                if (SplineCurrentDistance >= SplineStopDistance)
                {
                    SplineCurrentDistance = SplineStopDistance;
                    ObjectState = ECarriedObjectState.Finished;
                }
                Obj!.Transform.Position = Spline!.PositionAtDistance(SplineCurrentDistance);
                break;
        }
    }

    public SceneObject? GetObject() => Obj;
    public bool GetIsFinished() => ObjectState == ECarriedObjectState.Finished;
    public float GetSplineCurrentDistance() => SplineCurrentDistance;
    /// <summary>
    /// Step reads the speed afresh, so a change acts from the next moving step.
    /// </summary>
    public void SetSpeed(float speed) => SpeedMetersPerSec = speed;
}
