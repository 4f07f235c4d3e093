namespace Idleworks.Framework.World.AgentBehaviour;

/// <summary>A behaviour of a bot: it reaches the bot's processor on the same object.</summary>
public class CAIBotBehaviourBase : CBehaviourBase
{
    [NonSerialized] public CAIBotEntityProcessor? AIBotResourceProcessor;
    [NonSerialized] public CAIBotBehaviourCommand AIBotBehaviourCommand = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        AIBotResourceProcessor = GetComponent<CAIBotEntityProcessor>();
    }
}
