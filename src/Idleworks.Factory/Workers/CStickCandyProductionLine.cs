/*
 * Inherits everything from CProductionLine and differs only by its type.
 */
namespace Idleworks.Factory.Workers;

public class CStickCandyProductionLine : CProductionLine
{
}
