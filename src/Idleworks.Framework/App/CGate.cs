using Idleworks.Engine;

namespace Idleworks.Framework.App;

/// <summary>A runner-level gate the player passes through; its behaviour belongs to the runner template pieces.</summary>
public class CGate : Component
{
}
