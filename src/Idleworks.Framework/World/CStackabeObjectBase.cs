
namespace Idleworks.Framework.World;

/// <summary>A carryable item that stacks, flies between stacks and markers, and is saved with its holder.</summary>
public class CStackabeObjectBase : Component
{
}
