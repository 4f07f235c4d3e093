namespace Idleworks.Factory.Workers;

/// <summary>The level's candy lines, asked for a worker that sleeps at its base.</summary>
public class CProductionLineContainer : Component
{
    static readonly SingletonSlot<CProductionLineContainer> s_instance = new();
    public static CProductionLineContainer? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    [Serialized] List<CProductionLine> _productionLines = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this, keepFirst: true);
    }

    protected override void OnDestroyed()
    {
        s_instance.Release(this);
        base.OnDestroyed();
    }

    public List<CProductionLine> GetProductionLines() => _productionLines;

    /// <summary>The first active worker, line by line, that sleeps at its base (not on its way there); null when none does.</summary>
    public CCandyWorker? GetSleepingWorker()
    {
        foreach (var line in _productionLines)
        {
            if (line == null) continue;
            foreach (var worker in line.Workers)
                if (worker != null && worker.IsActiveAndEnabled && worker.IsSleeping && !worker.HasPath()) return worker;
        }
        return null;
    }
}
