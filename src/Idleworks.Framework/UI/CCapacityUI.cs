
namespace Idleworks.Framework.UI;

/// <summary>A capacity and progress widget of the upgrade panel; it works as the entity info panel does.</summary>
public class CCapacityUI : CEntityAccessUIContoller
{
}
