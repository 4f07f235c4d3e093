/*
 * Runs one endless routine, started by InitOnce, that tops up the marker's placer with pooled
 * clones of the template while it holds fewer than MaxCount.
 */
using System.Collections;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>Keeps filling a marker with copies of one item, one per interval, up to <see cref="MaxCount"/>.</summary>
public class CStackableObjectSpawner : CJobBase
{
    public SceneObject? Template;
    public CMarkerBase? DestinationMarker;
    public float SpawnIntervalSec;
    public int MaxCount = 50;

    public override void InitOnce()
    {
        base.InitOnce();
        StartRoutine(CrSpawn());
    }

    public override void OnUpdate() { }

    IEnumerator CrSpawn()
    {
        // The interval is read once here, so changing SpawnIntervalSec after the routine starts
        // has no effect.
        var wait = Wait.Seconds(SpawnIntervalSec);
        while (true)
        {
            yield return wait;
            var placer = DestinationMarker?.GetObjectPlacer();
            if (placer == null || placer.GetObjectCount() >= MaxCount) continue;
            var item = CEngineUtil.CloneFromPool(Template, true)?.GetComponent<CStackabeObjectBase>();
            if (item == null) continue;
            // The position must be asked for before the item is added: with 3 items held, the
            // count passed is 3.
            item.Transform.Position = placer.GetPlacementPosition(item, placer.GetObjectCount());
            placer.AddObjectExternal(item);
        }
    }
}
