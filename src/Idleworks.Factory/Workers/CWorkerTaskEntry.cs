using Idleworks.Framework.World;

namespace Idleworks.Factory.Workers;

/// <summary>What one waypoint of a worker's route serves: an entity's marker to load from or drop into.</summary>
public class CWorkerTaskEntry
{
    public CEntityBase? Entity;
    public EMarkerMode MarkerMode;
    public int MarkerNo;

    int TaskOrder;
    bool TaskOk;

    public void SetTaskOrder(int val) => TaskOrder = val;
    public int GetTaskOrder() => TaskOrder;
    public void SetTaskOk(bool val) => TaskOk = val;
    public bool GetTaskOk() => TaskOk;
}
