using System.Numerics;
using Idleworks.Framework.Motion;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Customers;

/// <summary>
/// A customer: it stands in its queue (moved by the queue's tweens, its agent off), walks to a shop when a seller
/// sends it, takes what it asked for into its own stack and shows a balloon with the item and how many it holds.
/// </summary>
public class CBuyerAIBot : CAIBotEntityProcessor, IQueuable
{
    const float BubbleFillDelaySec = 0.7f;

    public bool isAnimationSettingEnabled = true;
    public SceneObject? RequestBaloon;
    public UiText? CurrentItemCount;
    public UiText? MaxItemCount;
    public CRequestBubble? RequestBubble;
    [NonSerialized] public CQueueEntityProcessor? QueueEntityProcessor;
    [NonSerialized] public CObjectStackBase? Stack;
    [NonSerialized] public bool IsInQ;

    protected override void OnCreated()
    {
        base.OnCreated();
        Stack = GetComponent<CObjectStackBase>();
        if (RequestBubble != null) RequestBubble.ObjectStack = Stack;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        SetNavMeshEnabled(false);
        UpdateRequestItemTexts();
    }

    NavAgent? Agent => NavmeshBasedMotionController?.GetNavMeshAgent();

    public Transform GetTransform() => Transform;

    public void OnMoving()
    {
        if (isAnimationSettingEnabled) AIBotAnimatorController?.Play(EArcadeIdleAIBotAnimatorParams.Run);
    }

    public void Idle()
    {
        if (isAnimationSettingEnabled) AIBotAnimatorController?.Play(EArcadeIdleAIBotAnimatorParams.Idle);
    }

    public void OnTakeItem()
    {
        IsCarryingCandy = true;
        UpdateRequestItemTexts();
    }

    public void SetDirection(Vector3 dir)
    {
        var to = Transform.Position + 2f * dir - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-6f) Transform.Rotation = Transform.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
    }

    public void SetPosition(Vector3 pos)
    {
        var agent = Agent;
        if (agent != null && agent.Enabled) agent.Warp(pos);
        Transform.Position = pos;
    }

    public override Vector3 GetPosition() => Transform.Position;

    public void OnReturnToQueue()
    {
        RequestBaloon?.SetActive(false);
        Stack?.DisposeStack(true);
        IsCarryingCandy = false;
    }

    public bool GetIsInQ() => IsInQ;

    public void SetIsInQ(bool val)
    {
        IsInQ = val;
        if (val) return;
        RequestBaloon?.SetActive(true);
        Tween.Delay(BubbleFillDelaySec, _fillBubble ??= FillBubble, true);
    }

    // Every customer leaves the line at each purchase: the bubble's fill is one callback for the customer's life.
    Action? _fillBubble;

    void FillBubble()
    {
        RequestBubble?.SetRequestedItemImage();
        UpdateRequestItemTexts();
    }

    public void SetNavMeshEnabled(bool val)
    {
        var agent = Agent;
        if (agent != null) agent.Enabled = val;
    }

    public bool GetNavMeshEnabled() => Agent?.Enabled ?? false;

    public void SetNavMeshAgentDestionation(Vector3 pos, float tolerance, QueuableArrivedDelegate? del, object? caller_args) =>
        NavmeshBasedMotionController?.SetDestination(pos, tolerance, del == null ? null : ArrivalFor(del), caller_args);

    // The shop sends its customer on with the same callback at every sale: its wrapper is made once per callback.
    QueuableArrivedDelegate? _arrivalFor;
    OnArrivedDelegate? _arrival;

    OnArrivedDelegate ArrivalFor(QueuableArrivedDelegate del)
    {
        if (_arrival == null || !ReferenceEquals(del, _arrivalFor))
        {
            _arrivalFor = del;
            _arrival = del.Invoke;
        }
        return _arrival;
    }

    public string GetName() => Owner.Name;

    public void SetQueueEntityProcessor(CQueueEntityProcessor? processor) => QueueEntityProcessor = processor;

    public void UpdateRequestItemTexts() => RequestBubble?.UpdateItemTexts();
}
