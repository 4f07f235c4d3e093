/*
 * Puts a character into its driving animation on the first frame, through the controller fetched
 * at creation.
 */
using Idleworks.Framework.Motion;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Customers;

/// <summary>A character that only sits and drives (the bus driver).</summary>
public class CDriverAIBot : CEntityProcessorBase
{
    /// <summary>
    /// Null when the object has no such controller; OnFirstFrame then plays nothing.
    /// </summary>
    [NonSerialized] public CArcadeIdleAIBotPlayerAnimatorController? AnimatorController;

    protected override void OnCreated()
    {
        base.OnCreated();
        AnimatorController = GetComponent<CArcadeIdleAIBotPlayerAnimatorController>();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        AnimatorController?.Play(EArcadeIdleAIBotAnimatorParams.Drive);
    }
}
