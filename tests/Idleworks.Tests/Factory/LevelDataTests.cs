using Idleworks.Factory.Items;
using Idleworks.Factory.Machines;
using Idleworks.Factory.Level;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory;

/// <summary>The shipped factory level as loaded: saved keys that cannot collide and counters that exist.</summary>
public class LevelDataTests
{
    [Fact]
    public void Every_saving_object_has_its_own_key_and_every_counter_used_is_registered()
    {
        using var saves = new ScratchFolder();
        using var level = new FactoryLevel(saves);
        level.Host.StepFrames(5);

        var keys = new List<string>();
        keys.AddRange(SceneObject.FindAllOfType<CEntityUnlocker>(true).Select(z => "zone " + z.Key.PublicKey + "/" + z.Key.PrivateKeyInd));
        keys.AddRange(SceneObject.FindAllOfType<CUpgradableObjectBase>(true).Select(u => "upgrade " + u.LevelKey()));
        keys.AddRange(SceneObject.FindAllOfType<CItemPurchaseProcessor>(true).Select(p => "pad " + p.Keys.GetKey()));
        Assert.Equal(4 + 4 + 4, keys.Count);
        Assert.Equal(keys.Count, keys.Distinct().Count());

        var used = new List<(string, int)>();
        foreach (var m in SceneObject.FindAllOfType<CProductSpecificMarker>(true))
            used.AddRange(new[] { (m.Name, (int)m.DataRegisteryIdObjectAdded), (m.Name, (int)m.DataRegisteryIdObjectRemoved) });
        used.AddRange(SceneObject.FindAllOfType<CCandyMachine>(true).Select(c => (c.Name, (int)c.ProducedDataId)));
        used.AddRange(SceneObject.FindAllOfType<CShopItemSellEntityProcessor>(true).Select(s => (s.Name, s.DataRegistryId)));
        used.AddRange(SceneObject.FindAllOfType<CGenericItemGenerator>(true).Select(g => (g.Name, g.ItemGenerationRegisteryId)));
        used.AddRange(SceneObject.FindAllOfType<CSpecificEntityUnlocker>(true).Select(z => (z.Name, (int)z.DataId)));
        foreach (var s in SceneObject.FindAllOfType<CProductSpecificObjectStack>(true))
            used.AddRange(s.StackableTypeDataRegistryPairAdded.Concat(s.StackableTypeDataRegistryPairRemoved).Select(p => (s.Name, (int)p.DataId)));
        var registry = CDataRegistryManager.Instance!;
        var missing = used.Where(u => u.Item2 > 0 && registry.GetDataRegistryEntry(u.Item2) == null).ToList();
        Assert.Empty(missing);
        Assert.Contains(used, u => u.Item2 > 0);
        Assert.Empty(level.Logs.Errors);
    }
}

/// <summary>The game's upgradable as level data names it in a test scene.</summary>
public class SceneUpgradable : Idleworks.Factory.ProductSpecific.CProductSpecificUpgradableObject
{
}

public class UpgradableLevelDataTests
{
    [Theory]
    [InlineData("MachineSpeed", 0, 2, true)]
    [InlineData("MachineSpeed", -1, 2, true)]
    [InlineData("MachineSpeed", 1, 2, false)]
    [InlineData("Earning", 0, 2, false)]
    public void A_machine_speed_range_at_or_below_zero_fails_the_load(string kind, float min, float max, bool fails)
    {
        using var rig = new Idleworks.Tests.Engine.LevelData.LevelDataRig();
        string scene = "{\"objects\": [{\"name\": \"Upgrade\", \"components\": [{\"type\": \"SceneUpgradable\", \"fields\": {\"UpgradeItemType\": \"" + kind
            + "\", \"ResourceProcessingRates\": {\"MinVal\": " + min + ", \"MaxVal\": " + max + "}}}]}]}";
        if (fails) Assert.Contains("MachineSpeed", rig.LoadFails(scene).Message);
        else rig.Load(scene);
    }
}
