/*
 * Adds no members to CProductionLine; only its type sets it apart.
 */
namespace Idleworks.Factory.Workers;

public class CJelibonProductionLine : CProductionLine
{
}
