/*
 * Polls its public switches every frame and calls the CAnimated found on the same object in the
 * first frame; without one it does nothing. Movement switches hold for as long as they are set,
 * while action switches pass through Once, which clears them as they fire. ThrowObject serves as
 * the item for throws, the lasso and the pick-up alike.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>
/// A developer harness for a character's animations: switches set in the scene fire the driver's operations, the run
/// switches every frame and the one-shot ones once each (they clear themselves).
/// </summary>
public class CAnimatedTest : Component
{
    public float RunSpeed = 1f;
    public bool Run;
    public bool Left;
    public bool Right;
    public bool WalkBlocked;
    public bool Sprint;
    public bool Fall;
    public bool SlideFall;
    public bool SlipFall;
    public bool Slide;
    public bool Punch;
    public bool PunchLeft;
    public bool PunchRight;
    public bool HitLeft;
    public bool HitRight;
    public bool HitSmall;
    public bool HitAndFall;
    public bool Throw;
    public bool ThrowBack;
    public bool Lasso;
    public bool Kick;
    public bool PickUp;
    public bool Win;
    public bool Lose;
    public SceneObject? ThrowObject;

    [NonSerialized] public CAnimated? Animated;
    /// <summary>
    /// True when the last side run was to the right; it settles which switch is the older when both
    /// are set.
    /// </summary>
    bool RightSwitch;

    protected override void OnFirstFrame() => Animated = GetComponent<CAnimated>();

    protected override void OnFrame()
    {
        var a = Animated;
        if (a == null) return;
        // Comes before the run choice because Idle puts the speed back to 1, so RunSpeed shows
        // only while running.
        a.SetAnimationSpeed(RunSpeed);

        // Both sides set: the one set last wins.
        if (Right && Left)
        {
            // If Right was running and Left is then set, RightSwitch is true, so Right is cleared
            // and Left takes over.
            if (RightSwitch) Right = false;
            else Left = false;
        }
        if (Left)
        {
            a.Run(EDirection.Left);
            RightSwitch = false;
        }
        else if (Right)
        {
            a.Run(EDirection.Right);
            RightSwitch = true;
        }
        else if (Run) a.Run(EDirection.Forward);
        else a.Idle();

        if (WalkBlocked) a.WalkBlockedEnter();
        else a.WalkBlockedExit();

        if (Once(ref Sprint)) a.Sprint();
        if (Once(ref Fall)) a.Fall(EDirection.Backward);
        if (Once(ref SlideFall)) a.Fall(EDirection.Forward);
        if (Once(ref SlipFall)) a.Slip();
        if (Once(ref Slide)) a.Slide();
        if (Once(ref Punch)) a.Punch(EDirection.Forward);
        if (Once(ref PunchLeft)) a.Punch(EDirection.Left);
        if (Once(ref PunchRight)) a.Punch(EDirection.Right);
        if (Once(ref HitLeft)) Hit(a, EDirection.Left);
        if (Once(ref HitRight)) Hit(a, EDirection.Right);
        if (Once(ref Throw)) a.Throw(ThrowObject);
        if (Once(ref ThrowBack)) a.Throw(EDirection.Backward, ThrowObject);
        if (Once(ref Lasso)) a.Lasso(ThrowObject);
        if (Once(ref Kick)) a.Kick();
        // Once is tested first, so the switch clears even when there is no object to pick up.
        if (Once(ref PickUp) && ThrowObject != null) a.PickUp(ThrowObject);
        if (Once(ref Win)) a.LevelWon();
        if (Once(ref Lose)) a.LevelLost();
    }

    void Hit(CAnimated a, EDirection direction)
    {
        // HitSmall and HitAndFall only modify a hit and stay set afterwards; HitSmall wins when
        // both are on.
        if (HitSmall) a.ReceiveSmallHit(direction);
        else a.ReceiveHit(direction, HitAndFall);
    }

    /// <summary>
    /// Takes the switch by reference so that clearing it changes the field itself, and one tick
    /// gives one call.
    /// </summary>
    static bool Once(ref bool flag)
    {
        if (!flag) return false;
        flag = false;
        return true;
    }
}
