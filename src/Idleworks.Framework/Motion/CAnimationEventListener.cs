namespace Idleworks.Framework.Motion;

/// <summary>
/// Sits beside a character's <see cref="IAnimatable"/> and passes on what its animator's state behaviours report: the
/// animation playing (base or additive by its value), whether the character may move, and the moments of its actions.
/// </summary>
public class CAnimationEventListener : Component
{
    [NonSerialized] public IAnimatable? Animatable;
    [NonSerialized] public bool CanMove;
    [NonSerialized] public SActiveAnimations ActiveAnimations;

    protected override void OnCreated()
    {
        Animatable = GetComponent<IAnimatable>();
        SetCanMove(true);
        ActiveAnimations = new SActiveAnimations(EAnimation.Idle, EAnimation.Inactive);
    }

    public void SetActiveAnim(EAnimation anim)
    {
        if ((byte)anim >= (byte)EAnimation.Inactive) ActiveAnimations.AdditiveAnimation = anim;
        else ActiveAnimations.BaseAnimation = anim;
        Animatable?.SetActiveAnimations(ActiveAnimations);
    }

    public void SetCanMove(bool can_move)
    {
        CanMove = can_move;
        if (Animatable != null) Animatable.CanMove = can_move;
    }

    public void Enter() => Animatable?.EnterHandler();
    public void Exit() => Animatable?.ExitHandler();
    public void GrabObject() => Animatable?.GrabObjectHandler();
    public void ThrowObject() => Animatable?.ThrowObjectHandler();
    public void ThrowLasso() => Animatable?.ThrowLassoHandler();
    public void PickObject() => Animatable?.PickObjectHandler();
    public void PutObject() => Animatable?.PutObjectHandler();
}
