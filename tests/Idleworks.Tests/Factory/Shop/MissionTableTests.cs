/*
 * Checks how the mission manager turns configured day rows into missions it can track. Mission
 * builds a row entry with typed values only, and Place hands the rows to a manager and steps it
 * through its start. The tests then read the raw values, progress and done flags from the manager
 * or from the mission objects passed in. Saved progress must be in the rig's store before Place,
 * because it is read during the start.
 */
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Missions;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;
using Idleworks.Tests.World.Economy;

namespace Idleworks.Tests.Factory.Shop;

/// <summary>The factory's mission table: day rows filed in order, each mission's typed values taken for its raw ones.</summary>
public class MissionTableTests
{
    /// <summary>
    /// Only the typed members are set; the raw ones are left for the manager to fill, which is what
    /// the tests look at.
    /// </summary>
    static CProductSpecificMissionInfo Mission(EMissionClass kind, int target = 1, EEntityType entity = EEntityType.None, bool depends = false) =>
        new() { MissionClass = kind, DoneCountToComplete = target, PrizeAmount = 10, EntityType = entity, DependsEntityUnlocker = depends, Description = kind.ToString() };

    static CProductSpecificMissionManager Place(EconomyRig rig, params CDailyMissonContainer[] rows)
    {
        rig.Add<CGameplayUIBase>("Hud");
        // The key and rows are set in the configuring callback, so they are in place when the
        // manager starts in the frames below.
        var manager = rig.AddConfigured<CProductSpecificMissionManager>("Missions", m =>
        {
            m.MissionManagerKey = new CKeys { PublicKey = "Mission", PrivateKey = "0" };
            m.DailyMissions = rows;
        });
        rig.Host.StepFrames(3);
        return manager;
    }

    [Fact]
    public void Each_row_files_its_missions_under_its_day_in_order_with_their_typed_values_and_saved_progress()
    {
        using var rig = EconomyRig.Create();
        // The key joins the day, the mission class number and the counter's name; the mission of
        // day 1 must come back with 7 of its 40 done.
        rig.Store.SetInt("day1missionclass" + (int)EMissionClass.SellJelibon + "CurrentDoneCount", 7);
        var manager = Place(rig,
            new CDailyMissonContainer { Day = 0, Missions = new[] { Mission(EMissionClass.SellChocolate, 20), Mission(EMissionClass.MakeAnUpgrade, 3) } },
            new CDailyMissonContainer { Day = 1, Missions = new[] { Mission(EMissionClass.SellJelibon, 40) } });
        Assert.Equal(2, manager.GetDayCount());
        Assert.Equal(new[] { (int)EMissionClass.SellChocolate, (int)EMissionClass.MakeAnUpgrade },
            manager.GetCurrentDayMissions().Select(m => m.RawMissionClass));
        var jelibon = manager.MissionDictByDay.GetItems(1)!.Single();
        Assert.Equal((1, 7, (int)EMissionRewardType.CurrencyMoney), (jelibon.Day, jelibon.CurrentDoneCount, jelibon.RawRewardType));

        manager.NotifyMission((int)EMissionClass.MakeAnUpgrade, 1);
        // No frame is stepped after the notice, so the new count must be written to the store at
        // once.
        Assert.Equal(1, rig.Store.GetInt("day0missionclass" + (int)EMissionClass.MakeAnUpgrade + "CurrentDoneCount"));
        Assert.Empty(rig.Logs.Errors);
    }

    [Fact]
    public void An_unlock_mission_takes_its_entity_kind_and_counts_as_done_when_that_entity_is_already_open()
    {
        using var rig = EconomyRig.Create();
        rig.Build("Entities", o => o.AddComponent<CEntityContainer>());
        rig.Build("Bonibon", o => o.AddComponent<CProductSpecificEntity>().EntityType = EEntityType.BonibonDoughMachine);
        // The mission is kept in a variable because the manager fills this same object, whose raw
        // values are read afterwards.
        var open = Mission(EMissionClass.UnlockBonibonLine, entity: EEntityType.BonibonDoughMachine, depends: true);
        Place(rig, new CDailyMissonContainer { Day = 0, Missions = new[] { open } });
        Assert.Equal((int)EEntityType.BonibonDoughMachine, open.RawEntityType);
        // Nothing is notified here: the entity has no unlocker holding it shut, and that alone
        // completes the mission. Done does not mean claimed, so the prize is still to be
        // collected.
        Assert.True(open.IsDone);
        Assert.False(open.IsClaimed);
    }

    [Fact]
    public void A_gap_in_the_day_numbers_is_reported_as_a_level_data_error()
    {
        using var rig = EconomyRig.Create();
        // Days 0 and 2 leave day 1 empty, and the error has to name the missing day.
        Place(rig,
            new CDailyMissonContainer { Day = 0, Missions = new[] { Mission(EMissionClass.SellChocolate) } },
            new CDailyMissonContainer { Day = 2, Missions = new[] { Mission(EMissionClass.SellMocha) } });
        Assert.Contains(rig.Logs.Errors, e => e.Contains("no day 1", StringComparison.Ordinal));
    }
}
