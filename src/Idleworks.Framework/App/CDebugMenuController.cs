
namespace Idleworks.Framework.App;

/// <summary>A place on the developer panel for a tool still to come; it does nothing yet.</summary>
public class CDebugMenuController : Component
{
}
