namespace Idleworks.Framework.Motion;

/// <summary>The state behaviour of a throw: the item is grabbed after 0.15 s and let go after 0.2 s.</summary>
public class CThrowState : CTimedAnimationState
{
    const float GrabSec = 0.15f;
    const float ThrowSec = 0.2f;

    public bool ObjectGrabbed;
    public bool ObjectThrown;

    public CThrowState()
    {
        SetState(EAnimation.Throw);
        SetMove(false, false);
    }

    protected override void ResetMoments()
    {
        ObjectGrabbed = false;
        ObjectThrown = false;
    }

    protected override void FireMoments(float elapsed)
    {
        if (!ObjectGrabbed && elapsed > GrabSec)
        {
            ObjectGrabbed = true;
            Listener?.GrabObject();
        }
        if (!ObjectThrown && elapsed > ThrowSec)
        {
            ObjectThrown = true;
            Listener?.ThrowObject();
        }
    }
}
