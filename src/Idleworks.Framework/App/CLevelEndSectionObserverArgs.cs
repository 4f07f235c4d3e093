using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>Payload of a level-end section entered by the player: the section.</summary>
public class CLevelEndSectionObserverArgs : CObserverArgs
{
    public CLevelEndPlatformSectionBase? LevelEndPlatformSection;
}
