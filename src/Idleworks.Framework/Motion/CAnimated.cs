/*
 * Sets triggers, bools and floats on the StateAnimator found in the first frame, and runs routines
 * that move items over several frames. Throw and PickUp start an animation and record the item;
 * the handler methods, called through CAnimationEventListener at the animation's own moments, do
 * the grab and release or cut the pick-up's waits short. BackpackObjects, ObjectToThrow and
 * ObjectBeignPicked together tell where an item is, so a method that changes one must keep the
 * others in step. SetActiveAnimations brings back the animation now playing, which Sprint checks.
 */
using System.Collections;
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>
/// The character animation driver: turns gameplay requests into the animator's named parameters, and carries items
/// between the right hand and a backpack anchor (stacked along its up direction) with short timed moves. The state
/// behaviours report back which animation plays, whether the character may move, and the moments of a throw or a pick.
/// </summary>
public class CAnimated : Component, IAnimatable
{
    const float FallDebounceSec = 0.4f;
    const float LassoThrowDelaySec = 1.2f;
    const float HandOverWaitSec = 0.1f;
    /// <summary>
    /// CrMove's t grows by MoveRate per second, so its loop ends once 0.15 / 10 = 0.015 s have
    /// passed.
    /// </summary>
    const float MoveEndT = 0.15f;
    const float MoveRate = 10f;

    [NonSerialized] public bool IsLevelEnd;
    [NonSerialized] public float FallTime;

    /// <summary>
    /// Any of these may be null. The moves here read just HandRight and Backpack; the other parts
    /// are only handed out by the getters below.
    /// </summary>
    public SceneObject? Head;
    public SceneObject? Torso;
    public SceneObject? ElbowRight;
    public SceneObject? ElbowLeft;
    public SceneObject? HandRight;
    public SceneObject? HandLeft;
    public SceneObject? Pelvis;
    public SceneObject? KneeRight;
    public SceneObject? KneeLeft;
    public SceneObject? FootRight;
    public SceneObject? FootLeft;
    public Transform? Backpack;

    /// <summary>
    /// Kept in stacking order, lowest first, because ComputeStackOffset treats entry 0 as the one
    /// at the anchor.
    /// </summary>
    [NonSerialized] public List<SceneObject> BackpackObjects = new();
    [NonSerialized] public SceneObject? ObjectToThrow;
    [NonSerialized] public SceneObject? ObjectToPick;
    [NonSerialized] public SceneObject? LassoToThrow;
    /// <summary>
    /// Set only while CrPickAndPut is carrying the item, which is how RemoveObjectFromBackpack
    /// knows there is a routine to stop.
    /// </summary>
    [NonSerialized] public SceneObject? ObjectBeignPicked;
    [NonSerialized] public bool IsPickDone;
    [NonSerialized] public bool IsPutDone;
    [NonSerialized] public OnObjectThrownDelegate? ObjectThrownDelegate;
    [NonSerialized] public OnObjectThrownDelegate? LassoThrownDelegate;

    [NonSerialized] SActiveAnimations _activeAnimations;

    public StateAnimator? mAnimator { get; set; }
    public bool CanMove { get; set; }
    public SActiveAnimations ActiveAnimations { get => _activeAnimations; set => _activeAnimations = value; }

    protected override void OnFirstFrame()
    {
        mAnimator = GetComponent<StateAnimator>();
        // The random start offset keeps several characters from idling in step.
        mAnimator?.Play("IdleAnim", 0, Rng.Value);
        BackpackObjects = new List<SceneObject>();
    }

    public SActiveAnimations GetActiveAnimations() => _activeAnimations;
    public void SetActiveAnimations(SActiveAnimations active_animations) => _activeAnimations = active_animations;

    /// <summary>
    /// While mAnimator is null, as it is before the first frame unless a caller sets it, requests
    /// made through these three are dropped silently.
    /// </summary>
    void SetBool(string name, bool value) => mAnimator?.SetBool(name, value);
    void SetFloat(string name, float value) => mAnimator?.SetFloat(name, value);
    void Trigger(string name) => mAnimator?.SetTrigger(name);

    // ---- movement and reactions ----

    public void Run(EDirection direction)
    {
        // EndLevel sets this flag and nothing in this class clears it, so a late run request
        // cannot disturb the win or lose animation.
        if (IsLevelEnd) return;
        if (direction == EDirection.Right)
        {
            SetBool("RunRight", true);
            SetBool("RunLeft", false);
        }
        else
        {
            // A direction other than Left or Right clears both side flags, leaving the plain "Run"
            // for going straight.
            SetBool("RunLeft", direction == EDirection.Left);
            SetBool("RunRight", false);
        }
        SetBool("Run", true);
    }

    public void Run(EDirection direction, float speed)
    {
        Run(direction);
        SetFloat("RunSpeed", speed);
    }

    public void WalkBlockedEnter() => SetBool("WalkBlocked", true);
    public void WalkBlockedExit() => SetBool("WalkBlocked", false);

    public void Sprint()
    {
        // Relies on the state behaviours' last report, not on the "Run" parameter, so a sprint
        // asked for before the run state has reported is ignored.
        if (_activeAnimations.BaseAnimation != EAnimation.Run) return;
        Trigger("Sprint");
        Trigger("SprintL2");
        Trigger("SprintL3");
    }

    public void SetAnimationSpeed(float speed) => SetFloat("RunSpeed", speed);

    public void Idle()
    {
        SetBool("Run", false);
        SetBool("RunRight", false);
        SetBool("RunLeft", false);
        // Run(direction) leaves the speed alone, so without this reset the next run would keep the
        // last speed.
        SetFloat("RunSpeed", 1f);
    }

    public void ReceiveHit(EDirection direction)
    {
        // A hit from the front or back has no side of its own, so one is drawn at random. The
        // trigger names the opposite side: Left fires "HitRight".
        if (direction is EDirection.Forward or EDirection.Backward)
            direction = Rng.Value < 0.5f ? EDirection.Left : EDirection.Right;
        Trigger(direction == EDirection.Left ? "HitRight" : "HitLeft");
    }

    public void ReceiveHit(EDirection direction, bool fall)
    {
        if (!fall)
        {
            ReceiveHit(direction);
            return;
        }
        // Side hits fire their reaction as well as the fall. The reaction plays even when Fall
        // ignores the request for coming too soon: two left hits 0.2 s apart give "HitRight" twice
        // but "Fall" once. Directions not listed do nothing.
        switch (direction)
        {
            case EDirection.Forward:
            case EDirection.Backward:
                Fall(direction);
                break;
            case EDirection.Left:
                Trigger("HitRight");
                Fall(EDirection.Left);
                break;
            case EDirection.Right:
                Trigger("HitLeft");
                Fall(EDirection.Right);
                break;
        }
    }

    public void ReceiveSmallHit(EDirection direction) => Trigger(direction == EDirection.Left ? "HitSmallRight" : "HitSmallLeft");

    /// <summary>A fall within 0.4 s of the last accepted one is ignored, so one stumble plays one fall.</summary>
    public void Fall(EDirection direction)
    {
        float now = EngineTime.Now;
        // Ignored falls leave FallTime alone, so the wait is not extended: after a fall at 10.0 s,
        // one at 10.3 s is ignored and one at 10.5 s plays.
        if (now - FallTime < FallDebounceSec) return;
        Trigger(direction == EDirection.Forward ? "SlideFall" : "Fall");
        FallTime = now;
    }

    public void Slide() => Trigger("Slide");
    public void Slip() => Trigger("SlipFall");
    public void Kick() => Trigger("Kick");
    public void StrongPunch() => Trigger("Strong Punch");

    public void Punch(EDirection direction)
    {
        switch (direction)
        {
            case EDirection.Forward:
            case EDirection.Backward:
                Trigger("Punch");
                break;
            case EDirection.Left:
                Trigger("PunchLeft");
                break;
            case EDirection.Right:
                Trigger("PunchRight");
                break;
        }
    }

    public void LevelWon() => EndLevel("LevelWon");
    public void LevelLost() => EndLevel("LevelLost");

    void EndLevel(string param)
    {
        IsLevelEnd = true;
        SetBool("Run", false);
        // Drawn before the win or lose bool is set, so the value is already in place when that
        // bool takes effect.
        SetFloat("Random", Rng.Value);
        SetBool(param, true);
    }

    public void Dangle() => SetBool("Dangling", true);
    public void Undangle() => SetBool("Dangling", false);
    public void DangleGrab() => SetBool("DangleGrab", true);
    public void DangleGrabRelase() => SetBool("DangleGrab", false);

    // ---- throwing ----

    public void Throw(SceneObject? obj)
    {
        Trigger("Throw");
        ObjectToThrow = obj;
        RemoveFromList(obj);
    }

    public void Throw(EDirection direction, SceneObject? obj)
    {
        if (obj == null) Log.Error("this is no object to be thrown");
        // The diagonal backward directions count as backward. A null object is logged, yet the
        // animation still plays; the grab and throw handlers then return early.
        Trigger(direction is EDirection.Backward or EDirection.BackwardRight or EDirection.BackwardLeft ? "ThrowBack" : "Throw");
        ObjectToThrow = obj;
        RemoveFromList(obj);
    }

    public void GrabObjectHandler()
    {
        var obj = ObjectToThrow;
        if (obj == null) return;
        if (HandRight != null) StartRoutine(CrMove(obj, obj.Transform, HandRight.Transform, 0f));
        RemoveFromList(obj);
    }

    public void ThrowObjectHandler()
    {
        var obj = ObjectToThrow;
        if (obj == null) return;
        // Detached with its world pose kept before the callback runs, so the receiver gets an
        // object that no longer follows the hand.
        obj.Transform.SetParent(null, true);
        ObjectThrownDelegate?.Invoke(this, obj);
        RemoveFromList(obj);
    }

    public void Lasso(SceneObject? lasso)
    {
        StartRoutine(CrLasso());
        LassoToThrow = lasso;
    }

    IEnumerator CrLasso()
    {
        SetBool("Lasso", true);
        float timer = 0f;
        while (true)
        {
            // Waiting a frame before adding time leaves out the frame in which the lasso was asked
            // for.
            yield return null;
            timer += EngineTime.Delta;
            if (timer >= LassoThrowDelaySec) break;
        }
        // The lasso borrows the throw animation. Passing null empties ObjectToThrow, so
        // GrabObjectHandler and ThrowObjectHandler do nothing and the release goes through
        // ThrowLassoHandler.
        Throw(null);
        // Keeps "Lasso" true for one more frame, so that it overlaps the "Throw" trigger.
        yield return null;
        SetBool("Lasso", false);
    }

    public void ThrowLassoHandler()
    {
        LassoThrownDelegate?.Invoke(this, LassoToThrow);
        RemoveFromList(LassoToThrow);
    }

    /// <summary>
    /// Assigning replaces the earlier callback, so there is one receiver at a time.
    /// </summary>
    public void SetOnObjectThrownCallback(OnObjectThrownDelegate callback) => ObjectThrownDelegate = callback;
    public void SetOnLassoThrownCallback(OnObjectThrownDelegate callback) => LassoThrownDelegate = callback;

    // ---- backpack ----

    /// <summary>
    /// Where a new item sits above the backpack anchor: on top of the items still shown (an item switched off is dropped
    /// from the list first), each counted by its height, the first and the new one by half.
    /// </summary>
    float ComputeStackOffset(SceneObject item)
    {
        if (BackpackObjects.Count == 0) return 0f;
        BackpackObjects.RemoveAll(o => o == null || !o.ActiveSelf);
        if (BackpackObjects.Count == 0) return 0f;
        // With shown items 0.4 and 0.2 high and a new one of 0.3, the offset is 0.2 + 0.2 + 0.15 =
        // 0.55. An object without a CItem counts as 0.
        float offset = HeightOf(BackpackObjects[0]) * 0.5f;
        for (int i = 1; i < BackpackObjects.Count; i++) offset += HeightOf(BackpackObjects[i]);
        return offset + HeightOf(item) * 0.5f;
    }

    static float HeightOf(SceneObject obj) => obj.GetComponent<CItem>()?.GetHeight() ?? 0f;

    public void PickUp(SceneObject game_object)
    {
        Trigger("PickUp");
        ObjectToPick = game_object;
        // Must come before the Add, or the item would be counted as lying beneath itself. The
        // offset is fixed here, so later changes to the stack do not alter where this item lands.
        float offset = ComputeStackOffset(game_object);
        BackpackObjects.Add(game_object);
        // Cleared before the routine starts, so that events left over from an earlier pick-up do
        // not end its waits.
        IsPutDone = false;
        IsPickDone = false;
        if (HandRight != null && Backpack != null) StartRoutine(CrPickAndPut(game_object, HandRight.Transform, Backpack, offset));
    }

    IEnumerator CrPickAndPut(SceneObject obj, Transform hand, Transform backpack, float offset)
    {
        ObjectBeignPicked = obj;
        float timer = 0f;
        // Waits for PickObjectHandler, but for about 0.1 s at most, so the item still reaches the
        // backpack if the animation sends no event. The put wait below works the same way.
        while (!IsPickDone && timer < HandOverWaitSec)
        {
            yield return null;
            timer += EngineTime.Delta;
        }
        yield return CrMove(obj, obj.Transform, hand, 0f);
        timer = 0f;
        while (!IsPutDone && timer < HandOverWaitSec)
        {
            yield return null;
            timer += EngineTime.Delta;
        }
        yield return CrMove(obj, obj.Transform, backpack, offset);
        ObjectBeignPicked = null;
    }

    /// <summary>
    /// Carries an object onto <paramref name="to"/> (raised along its up by <paramref name="offset"/>) and parents it
    /// there. Starting from the object itself, each frame closes a fraction of what is left, so it takes a frame or two.
    /// </summary>
    IEnumerator CrMove(SceneObject obj, Transform from, Transform to, float offset)
    {
        obj.Transform.SetParent(null, true);
        float t = 0f;
        while (t < MoveEndT)
        {
            t += EngineTime.Delta * MoveRate;
            // Read anew each frame because the hand and the backpack move with the character.
            var goal = to.Position + to.Up * offset;
            var start = from.Position;
            // At 60 frames a second t is about 0.17 after one step, so the object covers about 17%
            // of the way and the loop ends.
            obj.Transform.SetPositionAndRotation(start + (goal - start) * Math.Clamp(t, 0f, 1f),
                Quaternion.Slerp(from.Rotation, to.Rotation, Math.Clamp(t, 0f, 1f)));
            yield return null;
        }
        // Closes whatever distance the loop left, so the final pose is exact before parenting
        // fixes it relative to the target.
        obj.Transform.SetPositionAndRotation(to.Position + to.Up * offset, to.Rotation);
        obj.Transform.SetParent(to, true);
    }

    public void PutObjectstoBackPackWithoutAnimation(SceneObject obj)
    {
        // Without an anchor the item is not listed either, whereas PickUp lists it even when it
        // cannot be moved.
        if (Backpack == null) return;
        float offset = ComputeStackOffset(obj);
        BackpackObjects.Add(obj);
        obj.Transform.SetPositionAndRotation(Backpack.Position + Backpack.Up * offset, Backpack.Rotation);
        obj.Transform.SetParent(Backpack, true);
    }

    public bool RemoveObjectFromBackpack(SceneObject? obj)
    {
        if (obj == null) return false;
        if (obj == ObjectBeignPicked)
        {
            // The hand-over has to stop before the item is detached, or its next move would parent
            // it to the hand or backpack again.
            StopAllRoutines();
            ObjectBeignPicked = null;
            obj.Transform.SetParent(null, true);
            return BackpackObjects.Remove(obj);
        }
        // Throw has already taken this item off the list, so the answer is false and the throw
        // goes on undisturbed.
        if (obj == ObjectToThrow) return false;
        return BackpackObjects.Remove(obj);
    }

    void RemoveFromList(SceneObject? obj)
    {
        if (obj != null) BackpackObjects.Remove(obj);
    }

    public void PickObjectHandler() => IsPickDone = true;
    public void PutObjectHandler() => IsPutDone = true;
    public void EnterHandler() => SetBool("Active", true);
    public void ExitHandler() => SetBool("Active", false);

    // ---- body parts ----

    public SceneObject? GetHead() => Head;
    public SceneObject? GetTorso() => Torso;
    public SceneObject? GetElbowRight() => ElbowRight;
    public SceneObject? GetElbowLeft() => ElbowLeft;
    public SceneObject? GetHandRight() => HandRight;
    public SceneObject? GetHandLeft() => HandLeft;
    public SceneObject? GetPelvis() => Pelvis;
    public SceneObject? GetKneeRight() => KneeRight;
    public SceneObject? GetKneeLeft() => KneeLeft;
    public SceneObject? GetFootRight() => FootRight;
    public SceneObject? GetFootLeft() => FootLeft;
}
