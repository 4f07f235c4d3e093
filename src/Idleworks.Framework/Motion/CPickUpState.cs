namespace Idleworks.Framework.Motion;

/// <summary>The state behaviour of a pick-up: the item is picked after 0.1 s and put in the backpack after 0.7 s.</summary>
public class CPickUpState : CTimedAnimationState
{
    const float PickSec = 0.1f;
    const float PutSec = 0.7f;

    public bool ObjectPicked;
    public bool ObjectPut;

    public CPickUpState()
    {
        SetState(EAnimation.PickUp);
        SetMove(false, false);
    }

    protected override void ResetMoments()
    {
        ObjectPicked = false;
        ObjectPut = false;
    }

    protected override void FireMoments(float elapsed)
    {
        if (!ObjectPicked && elapsed > PickSec)
        {
            ObjectPicked = true;
            Listener?.PickObject();
        }
        if (!ObjectPut && elapsed > PutSec)
        {
            ObjectPut = true;
            Listener?.PutObject();
        }
    }
}
