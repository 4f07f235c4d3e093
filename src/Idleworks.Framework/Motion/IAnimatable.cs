/*
 * Defines the contract through which gameplay drives a character without knowing its class.
 * Requests name an action, often with an EDirection, and the body-part getters give scene objects
 * to work with. The two callback setters take a delegate that receives the character and the
 * object released.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>Called with the character and the object it let go of.</summary>
public delegate void OnObjectThrownDelegate(IAnimatable owner, SceneObject? object_thrown);

/// <summary>What gameplay and the animation side ask of an animated character.</summary>
public interface IAnimatable
{
    StateAnimator? mAnimator { get; set; }
    bool CanMove { get; set; }
    /// <summary>
    /// The result is a struct and so a copy: changing its fields does nothing to the character
    /// until it is passed to SetActiveAnimations.
    /// </summary>
    SActiveAnimations GetActiveAnimations();
    void SetActiveAnimations(SActiveAnimations active_animations);

    void Run(EDirection direction);
    void Run(EDirection direction, float speed);
    void WalkBlockedEnter();
    void WalkBlockedExit();
    void Sprint();
    void SetAnimationSpeed(float speed);
    void Idle();

    void ReceiveHit(EDirection direction);
    void ReceiveHit(EDirection direction, bool fall);
    void ReceiveSmallHit(EDirection direction);
    void Fall(EDirection direction);
    void Slide();
    void Slip();
    void Punch(EDirection direction);
    void Kick();

    void Throw(SceneObject? obj);
    void Throw(EDirection direction, SceneObject? obj);
    void Lasso(SceneObject? lasso);
    void PickUp(SceneObject game_object);
    bool RemoveObjectFromBackpack(SceneObject? obj);

    /// <summary>
    /// Each body-part getter may return null, so callers must check before using the object.
    /// </summary>
    SceneObject? GetHead();
    SceneObject? GetTorso();
    SceneObject? GetElbowRight();
    SceneObject? GetElbowLeft();
    SceneObject? GetHandRight();
    SceneObject? GetHandLeft();
    SceneObject? GetPelvis();
    SceneObject? GetKneeRight();
    SceneObject? GetKneeLeft();
    SceneObject? GetFootRight();
    SceneObject? GetFootLeft();

    void LevelWon();
    void LevelLost();
    void SetOnObjectThrownCallback(OnObjectThrownDelegate callback);
    void SetOnLassoThrownCallback(OnObjectThrownDelegate callback);

    /// <summary>
    /// The handlers take no arguments, so the object to grab, throw or put has to come from the
    /// implementer's own state.
    /// </summary>
    void EnterHandler();
    void ExitHandler();
    void GrabObjectHandler();
    void ThrowObjectHandler();
    void ThrowLassoHandler();
    void PickObjectHandler();
    void PutObjectHandler();

    void Dangle();
    void Undangle();
    void DangleGrab();
}
