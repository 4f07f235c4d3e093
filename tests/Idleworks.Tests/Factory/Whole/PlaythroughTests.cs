using System.Globalization;
using Idleworks.Factory.Autopilot;
using Idleworks.Factory.Bus;
using Idleworks.Factory.Courier;
using Idleworks.Factory.Cow;
using Idleworks.Factory.Events;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Level;
using Idleworks.Factory.Machines;
using Idleworks.Factory.Skins;
using Idleworks.Factory.Tutorial;
using Idleworks.Factory.Vehicles;
using Idleworks.Framework.World;
using Idleworks.Tests.Foundation;
using Xunit.Abstractions;

namespace Idleworks.Tests.Factory.Whole;

/// <summary>
/// The whole game from a fresh save to the last unlock, played by the autopilot through the joystick and the HUD at
/// the engine's fixed step: every zone opens, the systems the level places are each used, nothing is logged as an
/// error and no item is lost on the way. The run prints the minute of every unlock beside the planned schedule and the
/// coins earned per minute.
/// </summary>
public sealed class PlaythroughTests
{
    // The planned minute of each zone, by its saved-key index (the level's unlock list).
    static readonly Dictionary<int, float> Planned = new()
    {
        [1] = 0.17f, [2] = 1.83f, [3] = 4.5f, [4] = 6f, [5] = 7.5f, [6] = 9.83f, [7] = 11.83f, [8] = 15f, [9] = 16.67f,
        [10] = 18f, [11] = 20f, [12] = 21.67f, [13] = 23.5f, [14] = 26.67f, [15] = 28f, [16] = 29.5f, [17] = 31.17f,
        [18] = 33f, [19] = 34.5f, [20] = 38f, [21] = 38.33f, [22] = 38.83f, [23] = 40.33f, [24] = 42.17f, [25] = 43.5f,
    };

    // The last zone of the full level falls in this window of simulated minutes.
    const float LastZoneEarliest = 35f, LastZoneLatest = 52f;
    const float MaxMinutes = 90f;
    const float SellingMinutes = 10f;

    static readonly (string Name, EProductSpecificDataId Sold)[] Lines =
    {
        ("a chocolate", EProductSpecificDataId.ChocolateSellCount), ("a Bonibon", EProductSpecificDataId.BonibonSellCount),
        ("a Jelibon", EProductSpecificDataId.JelibonSellCount), ("a stick candy", EProductSpecificDataId.StickCandySellCount),
    };


    static readonly EProductSpecificSpecialEventType[] Events =
    {
        EProductSpecificSpecialEventType.CashMachine, EProductSpecificSpecialEventType.Thief, EProductSpecificSpecialEventType.MachineBooster,
        EProductSpecificSpecialEventType.EarningBoost, EProductSpecificSpecialEventType.Hoverboard,
    };

    readonly ITestOutputHelper _out;
    public PlaythroughTests(ITestOutputHelper output) => _out = output;

    sealed class Run
    {
        public readonly List<(float Minute, int Lifetime)> Earnings = new();
        public readonly List<string> Faults = new();
        public float Minutes;
    }

    static Run Play(FactoryLevel level, Autopilot pilot, Func<bool> done, float maxMinutes)
    {
        var run = new Run();
        var balance = new ItemBalance();
        float start = EngineTime.Now, nextCheck = 0f, nextMinute = 0f;
        while (!done() && EngineTime.Now - start < maxMinutes * 60f)
        {
            pilot.Tick();
            level.Host.Step();
            float t = EngineTime.Now - start;
            if (t >= nextCheck)
            {
                nextCheck = t + 2f;
                balance.Check();
            }
            if (t >= nextMinute)
            {
                nextMinute += 60f;
                run.Earnings.Add((t / 60f, ProgressReport.Capture().Lifetime));
            }
        }
        pilot.LetGo();
        pilot.TrackUnlocks(now: true);
        run.Minutes = (EngineTime.Now - start) / 60f;
        run.Faults.AddRange(balance.Faults);
        return run;
    }

    static int Count(EProductSpecificDataId id) => CDataRegistryManager.Instance?.GetDataRegistryEntry((int)id)?.Count ?? 0;

    static bool Has<T>() where T : class => SceneObject.FindFirstOfType<T>(includeInactive: true) != null;

    [Fact]
    public void The_autopilot_plays_a_fresh_save_to_the_last_unlock_through_the_input_with_no_error_and_no_lost_item()
    {
        using var saves = new ScratchFolder();
        using var level = new FactoryLevel(saves);
        var pilot = new Autopilot(level.Host);
        var run = Play(level, pilot, Autopilot.AllOpenThatCanOpen, MaxMinutes);
        // The lines opened last sell their first candies a few minutes later, and the farm its first mocha; an event
        // that went by unplayed (a thief that got away) comes round again.
        float lastUnlock = run.Minutes;
        var more = Play(level, pilot, () => Lines.All(l => Count(l.Sold) > 0) && pilot.BucketsMilked > 0 && Autopilot.MochasSold > 0 &&
            Events.All(e => pilot.EventsDone.ContainsKey(e)) && pilot.Fevers > 0 && pilot.SkinsBought > 0 && pilot.MissionsClaimed > 0 &&
            pilot.BusTrips > 0 && pilot.CourierOrders > 0 && pilot.ForkliftRides > 0, SellingMinutes);
        run.Faults.AddRange(more.Faults);
        var report = ProgressReport.Capture();

        _out.WriteLine("zone                              opened  planned");
        foreach (var (zone, second) in pilot.Unlocks)
        {
            string planned = Planned.TryGetValue(zone.Key.PrivateKeyInd, out float p) ? p.ToString("0.0", CultureInfo.InvariantCulture) : "-";
            _out.WriteLine(Autopilot.ZoneName(zone).PadRight(34) + (second / 60f).ToString("0.0", CultureInfo.InvariantCulture).PadLeft(6) + planned.PadLeft(9));
        }
        _out.WriteLine("coins earned per minute (lifetime total):");
        for (int i = 1; i < run.Earnings.Count; i++)
            _out.WriteLine("  minute " + i + ": " + (run.Earnings[i].Lifetime - run.Earnings[i - 1].Lifetime));
        _out.WriteLine("average " + (report.Lifetime / Math.Max(run.Minutes + more.Minutes, 1f)).ToString("0", CultureInfo.InvariantCulture) + " coins per minute over " + (run.Minutes + more.Minutes).ToString("0.0", CultureInfo.InvariantCulture) +
            " minutes (last unlock at " + lastUnlock.ToString("0.0", CultureInfo.InvariantCulture) + ")");

        // Every zone opened, in the order the tree allows. Zones that the tutorial shows only at a later step stay
        // closed while the chain waits on a HUD panel the level does not place yet; they are listed, not hidden.
        var held = Autopilot.HeldBack();
        var step = Autopilot.RunningStep();
        foreach (var z in Autopilot.Zones().Where(z => z.Locked))
            _out.WriteLine("still locked: " + Autopilot.ZoneName(z) + (held.Contains(z) ? " (the tutorial has not shown it)" : "") +
                "; the tutorial waits at " + Autopilot.StepName(step));
        Assert.True(Autopilot.AllOpenThatCanOpen(), "zones a player could buy are still locked after " + run.Minutes.ToString("0") + " minutes");
        if (held.Count > 0) Assert.True(step is CUITutorialJob { Panel: null }, "zones held back while the tutorial waits at " + Autopilot.StepName(step));
        Assert.Equal(Autopilot.Zones().Count(z => !z.Locked), pilot.Unlocks.Count);
        // The zone costs are set so that a steady greedy player opens the last zone inside the planned window.
        float last = pilot.Unlocks.Max(u => u.Second) / 60f;
        bool inWindow = last >= LastZoneEarliest && last <= LastZoneLatest;
        _out.WriteLine("last zone at minute " + last.ToString("0.0", CultureInfo.InvariantCulture) + (inWindow ? " (inside " : " (OUTSIDE ") + "the planned " + LastZoneEarliest + "-" + LastZoneLatest + ")");
        Assert.InRange(last, LastZoneEarliest, LastZoneLatest);

        // The systems the level places, each used at least once.
        var systems = new List<(string Name, bool Placed, bool Used)>
        {
            ("a worker woken", Has<Idleworks.Factory.Workers.CCandyWorker>(), pilot.WorkersWoken > 0),
            ("an upgrade bought", true, report.Upgrades.Values.Any(l => l > 0)),
            ("a milked bucket", Has<CCowEntityProcessor>(), pilot.BucketsMilked > 0),
            ("a mocha sold", Has<CMochaMixtureMachines>(), Autopilot.MochasSold > 0),
        };
        systems.AddRange(Lines.Select(l => (l.Name + " sold", true, Count(l.Sold) > 0)));
        systems.Add(("a fever", Has<CFeverModeProcessor>(), pilot.Fevers > 0));
        systems.AddRange(Events.Select(e => ("the special event " + e, Has<CSpecialEventManager>(), pilot.EventsDone.GetValueOrDefault(e) > 0)));
        systems.Add(("a skin bought", Has<CProductSpecificSkinController>(), pilot.SkinsBought > 0));
        systems.Add(("a mission claimed", Has<CMissionManager>(), pilot.MissionsClaimed > 0));
        systems.Add(("a bus trip", Has<CCandyBusEntityProcessor>(), pilot.BusTrips > 0));
        systems.Add(("a courier order", Has<CProductSpecificMobileSpecializedItemCourierBase>(), pilot.CourierOrders > 0));
        systems.Add(("a forklift ride", Has<CProductSpecificResourceTruck>(), pilot.ForkliftRides > 0));
        foreach (var (name, placed, used) in systems) _out.WriteLine((placed ? used ? "used    " : "UNUSED  " : "absent  ") + name);
        _out.WriteLine("event offers answered: " + pilot.EventsAnswered);
        _out.WriteLine("farm: " + pilot.BucketsMilked + " buckets milked, " + pilot.BucketsCarried + " carried to the milk station, " + pilot.CornFed + " corn fed, " +
            pilot.MochasCarried + " mochas carried to the counter, " + Autopilot.MochasSold + " sold");
        _out.WriteLine("bus trips " + pilot.BusTrips + ", courier orders " + pilot.CourierOrders + ", forklift rides " + pilot.ForkliftRides);
        Assert.All(systems.Where(s => s.Placed), s => Assert.True(s.Used, s.Name + " never happened"));

        Assert.Empty(run.Faults);
        foreach (var e in level.Logs.Errors.Distinct()) _out.WriteLine("error logged: " + e);
        Assert.Empty(level.Logs.Errors);
        Assert.True(report.Lifetime > 0);
    }
}
