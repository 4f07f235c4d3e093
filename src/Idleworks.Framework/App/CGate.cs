
namespace Idleworks.Framework.App;

/// <summary>A gate of a runner level that the player passes through.</summary>
public class CGate : Component
{
}
