using System.Numerics;

namespace Idleworks.Framework.World.AgentBehaviour;

/// <summary>A bot behaviour's command, with a velocity.</summary>
public class CAIBotBehaviourCommand : CCommandBase
{
    public Vector3 VelocityCommand;
}
