using Idleworks.Framework.World;

namespace Idleworks.Factory.Cow;

/// <summary>The cow's milking station; other parts ask it whether the player stands at the cow.</summary>
public class CCowEntityProcessor : CEntityProcessorBase
{
    [NonSerialized] public bool AtTheCow;
}
