/*
 * Checks the counters kept by CDataRegistryManager: each change to a known counter is saved and
 * published, and selected counts also go to analytics. AddRegistry creates a manager with the
 * given entries. An UpdateRecorder subscribed through CSOA notes what observers hear, while the
 * rig's recorded analytics list what was reported. Restart tests pass the first rig's store, or a
 * store filled beforehand, to a new rig. The key "_EventOrder_" numbers the reports and
 * "_lastevent_" names the latest reported counter.
 */
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using Idleworks.Tests.App.Services;

namespace Idleworks.Tests.World.Services;

public class DataRegistryTests
{
    sealed class UpdateRecorder : IObserver
    {
        public readonly List<string> Updates = new();
        public void UpdateObserver(CObserverArgs obj)
        {
            var entry = ((CDataRegistryObserverArgs)obj).Entry!;
            // Stored as text at once, because the entry's count goes on changing; keeping the
            // entry itself would show the final count for every update.
            Updates.Add(entry.Name + "=" + entry.Count);
        }
    }

    /// <summary>Notifies another counter from inside the first counter's update, as a mission reacting to a count may.</summary>
    sealed class ChainedIncrement(CDataRegistryManager registry, EDataId from, EDataId to) : IObserver
    {
        public void UpdateObserver(CObserverArgs obj)
        {
            // The id check also ends the recursion: the nested notification comes back to this
            // observer with the other id and is ignored.
            if (((CDataRegistryObserverArgs)obj).Entry!.RawID == (int)from) registry.NotifyDataIncrement((int)to, 1);
        }
    }

    [Fact]
    public void An_update_published_while_observers_hear_another_does_not_change_what_the_later_observers_hear()
    {
        using var rig = ServicesRig.Create();
        var registry = AddRegistry(rig, new CCommonDataEntry { DataId = EDataId.AnUpgrade }, new CCommonDataEntry { DataId = EDataId.IntersitialLoaded });
        // Subscribed before the recorder, so the nested update is published while the outer one
        // has yet to reach the recorder. That is the situation in which a shared argument object
        // would show the wrong counter.
        CSOA.Subscribe(CGameSubjects.DataRegistryUpdated, new ChainedIncrement(registry, EDataId.AnUpgrade, EDataId.IntersitialLoaded), false);
        var updates = new UpdateRecorder();
        CSOA.Subscribe(CGameSubjects.DataRegistryUpdated, updates, false);

        registry.NotifyDataIncrement((int)EDataId.AnUpgrade, 1);
        registry.NotifyDataIncrement((int)EDataId.AnUpgrade, 1);

        // The nested update reaches the later observer first, then the outer one, each with its own counter.
        Assert.Equal(new[] { "IntersitialLoaded=1", "AnUpgrade=1", "IntersitialLoaded=2", "AnUpgrade=2" }, updates.Updates);
    }

    /// <summary>
    /// With no entries given, the params array is empty rather than null, so a registry without
    /// counters can be built too.
    /// </summary>
    static CDataRegistryManager AddRegistry(ServicesRig rig, params CCommonDataEntry[] entries) =>
        rig.AddConfigured<CDataRegistryManager>("Registry", r => r.CommonEntries = entries);

    [Fact]
    public void Every_increment_is_saved_and_published_and_reported_at_one_and_each_multiple_of_the_divisor()
    {
        using var rig = ServicesRig.Create();
        var (_, calls) = rig.AddRecordedAnalytics<ContextAnalytics>("A");
        var updates = new UpdateRecorder();
        CSOA.Subscribe(CGameSubjects.DataRegistryUpdated, updates, false);
        var registry = AddRegistry(rig, new CCommonDataEntry { DataId = EDataId.AnUpgrade, AnalyticEventCountDivisor = 10, LinkedMissionClass = EMissionClass.MakeAnUpgrade });

        // Steps of one pass through every count from 1 to 25, so each multiple of the divisor is
        // met exactly once.
        for (int i = 0; i < 25; i++) registry.NotifyDataIncrement((int)EDataId.AnUpgrade, 1);

        // Publishing does not depend on the divisor: 25 increments give 25 updates, but only
        // counts 1, 10 and 20 are reported.
        Assert.Equal(25, updates.Updates.Count);
        Assert.Equal("AnUpgrade=25", updates.Updates[^1]);
        Assert.Equal(new[]
        {
            "A:LogGeneralDesignEventLevelAware(AnUpgrade,1,3,7,4,AnUpgrade,1)",
            "A:LogGeneralDesignEventLevelAware(AnUpgrade,10,3,7,4,AnUpgrade,10)",
            "A:LogGeneralDesignEventLevelAware(AnUpgrade,20,3,7,4,AnUpgrade,20)",
        }, calls);
        Assert.Equal(25, rig.Store.GetInt("dataregentryAnUpgrade"));
        // The event order rises per report, not per increment, so 25 increments leave it at 3.
        Assert.Equal((3, "AnUpgrade"), (rig.Store.GetInt("_EventOrder_"), rig.Store.GetString("_lastevent_")));
        // The linked mission class is a second way to find the same entry object, not a copy.
        Assert.Same(registry.GetDataRegistryEntry((int)EDataId.AnUpgrade), registry.GetEntryByLinkedMission((int)EMissionClass.MakeAnUpgrade));
    }

    [Fact]
    public void Counters_and_the_event_order_continue_after_a_restart()
    {
        IPreferenceStore store;
        using (var rig = ServicesRig.Create())
        {
            var registry = AddRegistry(rig, new CCommonDataEntry { DataId = EDataId.IntersitialLoaded });
            registry.NotifyDataIncrement((int)EDataId.IntersitialLoaded, 1);
            // Sets the count outright instead of adding: it goes from 1 to 6, which is why one
            // more increment after the restart gives 7.
            registry.NotifDataCount((int)EDataId.IntersitialLoaded, 6);
            store = rig.Store;
        }
        using var again = ServicesRig.Create(store);
        var (_, calls) = again.AddRecordedAnalytics<ContextAnalytics>("A");
        var restarted = OrderLoggingRegistry(again);

        restarted.NotifyDataIncrement((int)EDataId.IntersitialLoaded, 1);

        Assert.Equal(7, restarted.GetDataRegistryEntry((int)EDataId.IntersitialLoaded)!.Count);
        // The order logged is the stored number before it is raised. The two reports of the first
        // run left 2, so this one is sent as order2 and leaves 3.
        Assert.Equal("A:LogGeneralDesignEventLevelAware(eventorder,7,3,7,4,order2IntersitialLoaded,7)", calls[^1]);
        Assert.Equal(3, again.Store.GetInt("_EventOrder_"));

        static CDataRegistryManager OrderLoggingRegistry(ServicesRig rig) => rig.AddConfigured<CDataRegistryManager>("Registry", r =>
        {
            r.IsLogOrderEventEnabled = true;
            r.CommonEntries = new[] { new CCommonDataEntry { DataId = EDataId.IntersitialLoaded } };
        });
    }

    [Fact]
    public void A_counter_without_analytics_still_saves_and_publishes_but_leaves_the_event_order()
    {
        using var rig = ServicesRig.Create();
        var (_, calls) = rig.AddRecordedAnalytics<ContextAnalytics>("A");
        var updates = new UpdateRecorder();
        CSOA.Subscribe(CGameSubjects.DataRegistryUpdated, updates, false);
        var registry = AddRegistry(rig, new CCommonDataEntry { DataId = EDataId.Currency0, LogAnalytics = false });

        registry.NotifyDataIncrement((int)EDataId.Currency0, 1);

        Assert.Equal(new[] { "Currency0=1" }, updates.Updates);
        Assert.Equal(1, rig.Store.GetInt("dataregentryCurrency0"));
        Assert.Empty(calls);
        // HasKey is used because reading a missing key would give the default, which could not be
        // told from a stored 0.
        Assert.False(rig.Store.HasKey("_EventOrder_"));
        Assert.False(rig.Store.HasKey("_lastevent_"));
    }

    [Fact]
    public void The_last_reported_counter_is_sent_once_at_the_next_start()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("_lastevent_", "ChocolateSellCount");
        // Four earlier sessions are saved, so the statistics count this start as the fifth, which
        // appears as sessionno5 in the report.
        store.SetInt(CPlayTimeStatistics.TotalSessionCountKey, 4);
        using var rig = ServicesRig.Create(store);
        var (_, calls) = rig.AddRecordedAnalytics<ContextAnalytics>("A");
        rig.Add<CPlayTimeStatistics>("Statistics");
        AddRegistry(rig);

        // Several frames are run so that a report repeated on every frame would be caught by the
        // single match below.
        rig.Host.StepFrames(3);

        Assert.Single(calls, c => c.Contains("lastsessionevent", StringComparison.Ordinal));
        Assert.Contains("A:LogGeneralDesignEventLevelAware(lastsessionevent,0,3,7,4,sessionno5,ChocolateSellCount)", calls);
        // The default "x" separates a missing key from a stored one: the name is overwritten after
        // sending, not deleted, so the next start does not report it again.
        Assert.Equal("", store.GetString("_lastevent_", "x"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(1021, 1)]
    public void Unset_ids_are_ignored_silently_and_unknown_ones_are_logged(int id, int errors)
    {
        using var rig = ServicesRig.Create();
        var updates = new UpdateRecorder();
        CSOA.Subscribe(CGameSubjects.DataRegistryUpdated, updates, false);
        var registry = AddRegistry(rig, new CCommonDataEntry { DataId = EDataId.AnUpgrade });

        registry.NotifyDataIncrement(id, 1);
        registry.NotifDataCount(id, 4);

        // No observer hears about an id without a counter, whether the call adds to the count or
        // sets it.
        Assert.Empty(updates.Updates);
        // Zero and negative ids mean "not set" and stay quiet. For 1021 the two calls above leave
        // one log line between them.
        Assert.Equal(errors, rig.Logs.CountStartingWith("Datareg not found: "));
    }

    [Fact]
    public void A_second_counter_under_a_taken_id_is_an_error_and_the_first_keeps_the_id()
    {
        using var rig = ServicesRig.Create();
        var first = new CCommonDataEntry { DataId = EDataId.AnUpgrade };
        var registry = AddRegistry(rig, first, new CCommonDataEntry { DataId = EDataId.AnUpgrade, AnalyticEventCountDivisor = 5 });

        registry.NotifyDataIncrement((int)EDataId.AnUpgrade, 1);

        Assert.Same(first, registry.GetDataRegistryEntry((int)EDataId.AnUpgrade));
        // The increment reaches the first entry; the rejected one does not replace it, so its
        // divisor of 5 has no part here.
        Assert.Equal(1, first.Count);
        Assert.Equal(1, rig.Logs.CountStartingWith("Datareg id 1050 (AnUpgrade) is already taken"));
    }

    [Theory]
    [InlineData(0, "1,0")]
    [InlineData(3, "1,3,6,0")]
    public void The_divisor_decides_which_counts_are_reported(int divisor, string reported)
    {
        using var rig = ServicesRig.Create();
        var (_, calls) = rig.AddRecordedAnalytics<ContextAnalytics>("A");
        var registry = AddRegistry(rig, new CCommonDataEntry { DataId = EDataId.AnUpgrade, AnalyticEventCountDivisor = divisor });

        // Sets the counts directly, which lets the last one return to 0. With divisor 3 the
        // reports are 1, the multiples 3 and 6, and 0. With divisor 0 only 1 and 0 are reported,
        // with no division by zero.
        foreach (int count in new[] { 1, 2, 3, 4, 5, 6, 0 }) registry.NotifDataCount((int)EDataId.AnUpgrade, count);

        // The count is the last argument of each recorded call, so it is cut out after the final
        // comma and freed of its bracket.
        Assert.Equal(reported, string.Join(",", calls.Select(c => c.Split(',')[^1].TrimEnd(')'))));
    }
}
