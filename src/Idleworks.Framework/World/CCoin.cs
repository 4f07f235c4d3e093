using Idleworks.Engine;

namespace Idleworks.Framework.World;

/// <summary>A collectable coin in the world; its behaviour belongs to the coin pieces.</summary>
public class CCoin : Component
{
}
