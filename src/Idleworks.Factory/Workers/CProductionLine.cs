using Idleworks.Factory.Machines;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Workers;

/// <summary>One candy line: its machines and the shift workers that serve it.</summary>
public class CProductionLine : Component
{
    public CDoughMachine? DoughMachine;
    public CMeshExturdableEntityProcessor? CandyCreator;
    public CItemPurchaseProcessor? SupplementPurchaser;
    public List<CCandyWorker> Workers = new();
}
