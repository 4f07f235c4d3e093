/*
 * Fills a stone field once, on the first frame, and keeps the set of stones not yet removed from
 * it. OnCreated looks up the spawn volume first, because the CreateStone call in OnFirstFrame
 * depends on it. RemoveStone takes a stone out of the set and puts no new one in its place.
 */
using Idleworks.Factory.Items;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Template;

/// <summary>A stone field: at the start it scatters <see cref="MaxStoneCount"/> stones inside the spawn volume on its object.</summary>
public class CStoneGeneratorProcessor : CEntityProcessorBase
{
    public int MaxStoneCount = 100;
    [NonSerialized] public CSpawnVolume? SpawnVolume;
    [NonSerialized] public HashSet<CStone> Stones = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        SpawnVolume = GetComponent<CSpawnVolume>();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        CreateStone(MaxStoneCount);
    }

    /// <summary>
    /// Each call adds to the stones already there, so MaxStoneCount is no cap: CreateStone(20)
    /// after a start with 100 can leave 120 in the set. A clone the pool fails to give is skipped.
    /// </summary>
    public void CreateStone(int count)
    {
        // Checked before the template and volume, so a field set to zero stones logs no error.
        if (count <= 0) return;
        var template = CProductSpecificDataContainerManager.ProductSpecificDataContainerManagerInstance?.ArcadeIdleStone;
        var volume = SpawnVolume?.BoundingVolume;
        if (template == null || volume == null)
        {
            Log.Error("stone field " + Name + " needs the stone template and a spawn volume with a bounding volume");
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var clone = CEngineUtil.CloneFromPool(template, true);
            if (clone == null) continue;
            clone.Transform.Position = CEngineUtil.GetRandomPositionWithinBounds(volume);
            var stone = clone.GetComponent<CStone>();
            if (stone == null)
            {
                Log.Error("stone template " + template.Name + " has no CStone");
                continue;
            }
            stone.SetStoneGenerator(this);
            Stones.Add(stone);
        }
    }

    public void RemoveStone(CStone stone) => Stones.Remove(stone);
}
