using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Bus;

/// <summary>A customer waiting at a stop of the candy bus: catches the candy thrown to it and jumps for joy.</summary>
public class CBusCustomer : Component
{
    const string HappyJumpParam = "HappyJump";
    const float HappySec = 5f;

    public StateAnimator? Animator;
    [NonSerialized] public CStackabeObjectBase? StackedObject;
    public Transform? AimAtPoint;

    public void OnPurchasedCandy(CStackabeObjectBase stackable_object)
    {
        StackedObject = stackable_object;
        Animator?.SetBool(HappyJumpParam, true);
        RunLater(() =>
        {
            Animator?.SetBool(HappyJumpParam, false);
            CEngineUtil.DestroyRepoolable(stackable_object.Owner);
        }, HappySec);
    }

    public Transform GetAimAtPoint() => AimAtPoint ?? Transform;

    public void SetObjectStack(CStackabeObjectBase? stackable_object) => StackedObject = stackable_object;
}
