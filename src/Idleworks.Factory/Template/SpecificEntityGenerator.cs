using Idleworks.Framework.World;

namespace Idleworks.Factory.Template;

/// <summary>An item generator the level can place under this name; it works as the framework's generator does.</summary>
public class SpecificEntityGenerator : CGenericItemGenerator
{
}
