using Idleworks.Framework.World;

namespace Idleworks.Factory.Template;

/// <summary>A converting machine the level can place under this name; it works as the framework's machine does.</summary>
public class CChocolateResourceRefiller : CInputOutputMachineEntityProcessor
{
}
