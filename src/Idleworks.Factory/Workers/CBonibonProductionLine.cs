/*
 * Inherits all its behaviour from CProductionLine and adds only a distinct type.
 */
namespace Idleworks.Factory.Workers;

public class CBonibonProductionLine : CProductionLine
{
}
