using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Level;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Factory;

/// <summary>
/// Prepared saves written from the level's own unlockers (the chocolate line with its three workers hired, and the
/// whole factory open), so a zone added to the level is in them: loading one must open what it says.
/// </summary>
public sealed class ShowcaseSaveTests
{
    // The chocolate line's zone, then its worker, cashier and refill zones.
    static readonly int[] FirstLineZones = { 1, 2, 4, 5 };

    static List<CEntityUnlocker> Unlockers() => SceneObject.FindAllOfType<CEntityUnlocker>(true).ToList();

    /// <summary>Every unlocker's saved lock key, read from a fresh load of the level.</summary>
    static List<CEntityPrefsKey> LevelUnlockKeys()
    {
        using var empty = new ScratchFolder();
        using var level = new FactoryLevel(empty);
        return Unlockers().Select(u => u.Key).ToList();
    }

    /// <summary>A player past the onboarding with money to spend and the given zones bought.</summary>
    static void WriteSave(ScratchFolder saves, IEnumerable<CEntityPrefsKey> open)
    {
        using var store = new SqlitePreferenceStore(saves.File(SqlitePreferenceStore.DefaultFileName));
        foreach (var key in open) store.SetInt(key.GetKey("Locked"), 0);
        store.SetInt("currency_0intval", 5000);
        store.SetInt("onboardingcomplete", 1);
        foreach (var id in Enum.GetValues<ETutorialJobIds>()) store.SetInt("job_" + (int)id + "_completecount", 1);
    }

    [Fact]
    public void The_whole_factory_save_opens_every_zone_of_the_level_and_keeps_them_open_in_play()
    {
        var keys = LevelUnlockKeys();
        Assert.NotEmpty(keys);
        using var saves = new ScratchFolder();
        WriteSave(saves, keys);

        using var level = new FactoryLevel(saves);
        level.StartPlay();
        level.Host.StepFrames(120);
        var locked = Unlockers().Where(u => u.GetIsLocked()).Select(u => u.Name + " " + u.Key.GetKey("")).ToList();
        Assert.Empty(locked);
        foreach (var line in new[] { "Chocolate", "Bonibon", "Jelibon", "StickCandy" })
            Assert.True(FactoryLevel.Obj("Level 1/" + line + " Line/Dough").ActiveInHierarchy, line + " dough machine");
        foreach (var fog in new[] { "Fog_Bonibon", "Fog_Jelibon", "Fog_StickCandy", "Fog_Farm" })
            Assert.False(FactoryLevel.Obj("Level 1/" + fog).ActiveInHierarchy, fog);
        Assert.Empty(level.Logs.Errors);
    }

    [Fact]
    public void The_first_line_save_makes_and_sells_chocolates_with_the_player_standing_still()
    {
        var keys = LevelUnlockKeys().Where(k => k.PublicKey == "Unlock" && FirstLineZones.Contains(k.PrivateKeyInd)).ToList();
        Assert.Equal(FirstLineZones.Length, keys.Count);
        using var saves = new ScratchFolder();
        WriteSave(saves, keys);

        using var level = new FactoryLevel(saves);
        level.StartPlay();
        var registry = CDataRegistryManager.Instance!;
        int Count(EProductSpecificDataId id) => registry.GetDataRegistryEntry((int)id)?.Count ?? 0;
        level.StepUntil(() => Count(EProductSpecificDataId.ChocolateSellCount) > 0, 120f, "a chocolate the workers made and sold");
        Assert.True(FactoryLevel.Obj("Level 1/Fog_Jelibon").ActiveInHierarchy, "the lines past the next one stay fogged");
        Assert.Empty(level.Logs.Errors);
    }
}
