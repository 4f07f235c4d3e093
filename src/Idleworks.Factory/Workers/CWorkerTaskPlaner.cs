using Idleworks.Framework.Foundation;

namespace Idleworks.Factory.Workers;

/// <summary>Holds a shift worker's task list beside it; it plans nothing yet.</summary>
public class CWorkerTaskPlaner : CJobBase
{
    [Serialized] List<CWorkerTaskEntry> _workerTasks = new();
    [NonSerialized] public CCandyWorker? CandyWorker;

    protected override void OnCreated()
    {
        base.OnCreated();
        CandyWorker = GetComponent<CCandyWorker>();
    }

    public List<CWorkerTaskEntry> GetWorkerTasks() => _workerTasks;
}
