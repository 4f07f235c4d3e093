using Idleworks.Framework.Motion;

namespace Idleworks.Framework.World;

/// <summary>
/// A walking bot (worker, customer): it moves through its navigation motion controller and picks its animation from
/// its speed and whether it carries goods.
/// </summary>
public class CAIBotEntityProcessor : CEntityProcessorBase
{
    const float StandingSpeedMeterPerSec = 0.1f;

    [NonSerialized] public CNavmeshBasedMotionController? MotionController;
    [NonSerialized] public CArcadeIdleAIBotPlayerAnimatorController? AnimatorController;
    [NonSerialized] public bool IsCarryingCandy;

    protected override void OnCreated()
    {
        base.OnCreated();
        MotionController = GetComponent<CNavmeshBasedMotionController>();
        AnimatorController = GetComponentInChildren<CArcadeIdleAIBotPlayerAnimatorController>(true);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        UpdateAnimation();
    }

    public void UpdateAnimation()
    {
        if (AnimatorController == null) return;
        float speed = MotionController?.GetVelocity().Length() ?? 0f;
        if (speed < StandingSpeedMeterPerSec)
            AnimatorController.Play(IsCarryingCandy ? EArcadeIdleAIBotAnimatorParams.StackIdle : EArcadeIdleAIBotAnimatorParams.Idle);
        else AnimatorController.Play(IsCarryingCandy ? EArcadeIdleAIBotAnimatorParams.Carrying : EArcadeIdleAIBotAnimatorParams.Run);
    }

    public CNavmeshBasedMotionController? GetMotionController() => MotionController;
}
