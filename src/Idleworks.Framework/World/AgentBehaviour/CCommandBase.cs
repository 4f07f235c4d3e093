namespace Idleworks.Framework.World.AgentBehaviour;

/// <summary>A behaviour's command record, for behaviours that steer through commands.</summary>
public class CCommandBase
{
    public float Command;
}
