using Idleworks.Framework.Motion;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Workers;

/// <summary>The walking bots' everyday pose: carrying or empty-handed, moving or standing.</summary>
internal static class CBotPose
{
    /// <summary>Carrying or stack-idle while the stack holds anything, otherwise running or idle.</summary>
    public static EArcadeIdleAIBotAnimatorParams Walk(CObjectStackBase? stack, bool moving)
    {
        bool carrying = stack != null && !stack.GetIsStackEmpty();
        return carrying
            ? moving ? EArcadeIdleAIBotAnimatorParams.Carrying : EArcadeIdleAIBotAnimatorParams.StackIdle
            : moving ? EArcadeIdleAIBotAnimatorParams.Run : EArcadeIdleAIBotAnimatorParams.Idle;
    }
}
