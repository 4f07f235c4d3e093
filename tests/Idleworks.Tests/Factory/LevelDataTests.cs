/*
 * Checks level data in three ways: the complete factory level must load with distinct save keys
 * and no reported problems, a small rig with deliberate mistakes must log them when the level
 * starts, and a scene written as JSON must be refused for a bad speed range. The first two cover
 * the same checks from opposite sides, so a check that stopped reporting would fail the second
 * test.
 */
using Idleworks.Factory.Items;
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

        // The prefix keeps the three kinds apart, so a key counts as a duplicate just within its
        // own kind. The fixed total also catches an object that went missing or was added without
        // updating this test.
        var keys = new List<string>();
        keys.AddRange(SceneObject.FindAllOfType<CEntityUnlocker>(true).Select(z => "zone " + z.Key.PublicKey + "/" + z.Key.PrivateKeyInd));
        keys.AddRange(SceneObject.FindAllOfType<CUpgradableObjectBase>(true).Select(u => "upgrade " + u.LevelKey()));
        keys.AddRange(SceneObject.FindAllOfType<CItemPurchaseProcessor>(true).Select(p => "pad " + p.Keys.GetKey()));
        // Zones: the four lines, fifteen worker zones, the bus, the forklift and the farm's four; upgradables: eight;
        // pads: four.
        Assert.Equal(25 + 8 + 4, keys.Count);
        Assert.Equal(keys.Count, keys.Distinct().Count());

        Assert.Equal(0, CLevelDataChecks.Run());
        Assert.Empty(level.Logs.Errors);
    }

    [Fact]
    public void A_shared_saved_key_and_an_unregistered_counter_are_reported_at_level_start()
    {
        using var rig = new FactoryRig();
        // Two zones with one key make one error and the unregistered counter makes the other,
        // which gives the two expected below.
        foreach (var name in new[] { "Zone A", "Zone B" })
            rig.Build(name, o => o.AddComponent<CEntityUnlocker>().Key = new CEntityPrefsKey { PublicKey = "Unlock", PrivateKeyInd = 3 });
        rig.Build("Marker", o =>
        {
            o.AddComponent<CGridPlacer>();
            o.AddComponent<CProductSpecificMarker>().DataRegisteryIdObjectAdded = Idleworks.Factory.Identifiers.EProductSpecificDataId.FeedCowCount;
        });
        rig.Add<CArcadeIdleLevelProcessor>("Level").StartLevel();
        Assert.Equal(2, rig.Logs.Errors.Count(e => e.StartsWith("level data:")));
        // The zone key is spelled "pub" + PublicKey + "priv" + PrivateKeyInd, so Unlock and 3
        // become pubUnlockpriv3.
        Assert.Contains(rig.Logs.Errors, e => e.Contains("pubUnlockpriv3"));
        Assert.Contains(rig.Logs.Errors, e => e.Contains("116"));
    }
}

/// <summary>The game's upgradable as level data names it in a test scene.</summary>
public class SceneUpgradable : Idleworks.Factory.ProductSpecific.CProductSpecificUpgradableObject
{
}

public class UpgradableLevelDataTests
{
    /// <summary>
    /// The lower bound decides: 0 and -1 fail for MachineSpeed, while 1 loads. Earning accepts 0,
    /// so the rule depends on the upgrade type.
    /// </summary>
    [Theory]
    [InlineData("MachineSpeed", 0, 2, true)]
    [InlineData("MachineSpeed", -1, 2, true)]
    [InlineData("MachineSpeed", 1, 2, false)]
    [InlineData("Earning", 0, 2, false)]
    public void A_machine_speed_range_at_or_below_zero_fails_the_load(string kind, float min, float max, bool fails)
    {
        using var rig = new Idleworks.Tests.Engine.LevelData.LevelDataRig();
        // Keep the ranges whole: concatenation formats floats by the current culture, and a
        // decimal comma would break the JSON.
        string scene = "{\"objects\": [{\"name\": \"Upgrade\", \"components\": [{\"type\": \"SceneUpgradable\", \"fields\": {\"UpgradeItemType\": \"" + kind
            + "\", \"ResourceProcessingRates\": {\"MinVal\": " + min + ", \"MaxVal\": " + max + "}}}]}]}";
        if (fails) Assert.Contains("MachineSpeed", rig.LoadFails(scene).Message);
        else rig.Load(scene);
    }
}
