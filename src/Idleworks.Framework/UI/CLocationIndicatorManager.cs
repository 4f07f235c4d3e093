using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.UI;

/// <summary>
/// Arrows that point at a world location for a few beats and then vanish. Each indicator runs as its own job component
/// on this object with a pooled arrow; several can run at once.
/// </summary>
public class CLocationIndicatorManager : CJobBase
{
    static readonly SingletonSlot<CLocationIndicatorManager> s_instance = new();
    public static CLocationIndicatorManager? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public SceneObject? ArrowTemplate;
    [NonSerialized] public CDictionaryOfCollection<CLocationIndicatiorEntry> Entries = new();
    int _lastIndicatorId;

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        s_instance.Release(this);
    }

    /// <summary>Points at <paramref name="target"/> from the side <paramref name="pointing_dir"/> points to, for <paramref name="pointing_count"/> beats.</summary>
    public CLocationIndicatiorEntry CreateIndicator(Transform target, float max_h, Vector3 pointing_dir, float each_duration_sec,
        int pointing_count, OnLocationIndicationComplete? callback)
    {
        var job = Owner.AddComponent<CLocationIndicatorJob>();
        job.IndicatorId = ++_lastIndicatorId;
        var entry = new CLocationIndicatiorEntry
        {
            Job = job,
            CompleteCallback = callback,
            ClonedArrow = CEngineUtil.CloneFromPool(ArrowTemplate, true),
        };
        Entries.Add(job.IndicatorId, entry);
        if (entry.ClonedArrow != null) job.SetTask(this, entry.ClonedArrow, target, pointing_dir, max_h, each_duration_sec, pointing_count);
        return entry;
    }

    public void OnComplete(CLocationIndicatorJob job)
    {
        var entry = Entries.GetItemAt(job.IndicatorId, 0);
        if (entry == null) return;
        entry.CompleteCallback?.Invoke();
        RemoveEntry(entry);
    }

    /// <summary>Ends an indicator at once: its job goes and its arrow returns to the pool; its callback is not called.</summary>
    public void RemoveEntry(CLocationIndicatiorEntry entry)
    {
        if (entry.Job == null) return;
        Entries.RemoveItem(entry.Job.IndicatorId, entry);
        Component.DestroyImmediate(entry.Job);
        entry.Job = null;
        if (entry.ClonedArrow == null) return;
        var pool = CObjectPoolingSystem.Instance;
        if (Exists(pool)) CEngineUtil.DestroyRepoolable(entry.ClonedArrow);
        else SceneObject.Destroy(entry.ClonedArrow);
        entry.ClonedArrow = null;
    }
}
