
namespace Idleworks.Framework.World;

/// <summary>A collectable coin in the world.</summary>
public class CCoin : Component
{
}
