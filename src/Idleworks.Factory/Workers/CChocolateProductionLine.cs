/*
 * Gives this production line its own type, adding nothing to CProductionLine.
 */
namespace Idleworks.Factory.Workers;

public class CChocolateProductionLine : CProductionLine
{
}
