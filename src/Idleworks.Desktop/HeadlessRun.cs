using System.Globalization;
using Idleworks.Factory.Autopilot;
using Idleworks.Framework.App;
using Idleworks.Framework.World;

namespace Idleworks.Desktop;

/// <summary>
/// The game without a window (--headless), at the engine's fixed step and as fast as the machine runs it.
/// <list type="bullet">
/// <item>--autopilot: the autopilot plays the save folder until every zone is open (or for --minutes simulated
/// minutes); with --idle-after it also buys every upgrade (an hour of building at most) and then goes on for
/// --minutes more, only waking workers and collecting money; with --until it stops at the first sale, at N lines
/// open or at every zone open, and quits (saving) there. Each simulated minute, or hour on long
/// runs, prints the zones open, the lifetime coins, the managed memory and the object count. It fails on an error in
/// the log, an item lost from play, or, on a run of two hours or more, memory or objects that keep growing after the
/// first hour.</item>
/// <item>--report FILE: starts the save folder, lets the saved items come back, writes the progress report to FILE and
/// quits. It fails when a saved item of an owner that keeps its goods did not come back to it, when loading logged an
/// error (a damaged file), and, with --previous FILE, when progress went back since that report.</item>
/// </list>
/// </summary>
internal static class HeadlessRun
{
    const float Step = 1f / 60f;

    public static int Start(DesktopOptions options)
    {
        int errors = 0;
        var firstErrors = new List<string>();
        void OnLog(LogLevel level, string text)
        {
            if (level != LogLevel.Error) return;
            errors++;
            if (firstErrors.Count < 10) firstErrors.Add(text);
        }
        Log.MessageLogged += OnLog;
        try
        {
            using var session = GameSession.Start(options);
            if (session == null) return 1;
            session.Host.FrameDelta = Step;
            int rc = options.ReportPath != null ? Report(options, session) : Play(options, session);
            if (errors > 0)
            {
                Console.WriteLine("errors logged: " + errors);
                foreach (var e in firstErrors) Console.WriteLine("  " + e);
                rc = 1;
            }
            return rc;
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }
    }

    static bool Running => CGameManagerBase.Instance?.GetGameManagerState() == EGameManagerState.Run;

    static int Report(DesktopOptions options, GameSession session)
    {
        var host = session.Host;
        int saved = CStackableInfoContainer.Load()?.Info.Count ?? 0;
        var pilot = new Autopilot(host);
        float start = EngineTime.Now;
        // Only through the menu: the report reads the save, it does not play it.
        while (!Running && EngineTime.Now - start < 30f)
        {
            pilot.Tick();
            host.Step();
        }
        pilot.LetGo();
        if (!Running)
        {
            Console.WriteLine("report: the round did not start");
            return 1;
        }
        host.StepSeconds(CEntityBase.LoadSavedObjectsDelaySec + 1f);
        var now = ProgressReport.Capture();
        File.WriteAllText(options.ReportPath!, now.Write());
        var (kept, claimed, waiting) = SavedItemsBack();
        var faults = new List<string>();
        if (claimed < kept)
            faults.Add("the save holds " + kept + " items for owners that keep them, " + claimed + " came back; still waiting: " + string.Join(", ", waiting));
        if (options.PreviousPath != null && File.Exists(options.PreviousPath))
        {
            var before = ProgressReport.Read(File.ReadAllText(options.PreviousPath), out string? error);
            if (before == null) faults.Add(error!);
            else faults.AddRange(now.Regressions(before));
        }
        Console.WriteLine("report: zones open " + now.OpenZones + "/" + now.Zones.Count + ", upgrade levels " + now.Upgrades.Values.Sum() +
            ", lifetime " + now.Lifetime + ", items " + now.Items + ", saved items " + saved + " (" + kept + " for owners that keep them), restored " + claimed);
        foreach (var f in faults) Console.WriteLine("  progress went back: " + f);
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// The saved items' fate after a restart: those whose owner keeps its goods across restarts (an entity of the
    /// record's type that saves them, with a saving stack for a stacked record), and of those the ones an owner took
    /// back. A record for an owner that does not keep its goods (a worker's stack) is written, as every registered item
    /// is, but nothing takes it back by design.
    /// </summary>
    static (int Kept, int Claimed, List<string> Waiting) SavedItemsBack()
    {
        var registry = CStackableObjectRegistry.Instance;
        var waiting = new List<string>();
        if (registry == null) return (0, 0, waiting);
        var entities = SceneObject.FindAllOfType<CEntityBase>(includeInactive: true).Where(e => e.IsSaveLoadStackablsEnabled).ToList();
        int kept = 0, claimed = 0;
        var missing = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var set in registry.EntityObjects.Dict.Values)
            foreach (var info in set)
            {
                bool keeps = entities.Any(e => e.EntityTypeRaw == info.EntityType &&
                    (info.MarkerNo >= 0 || e.GetComponent<CObjectStackBase>() is { IsSaveLoadEnabled: true }));
                if (!keeps) continue;
                kept++;
                if (info.Claimed)
                {
                    claimed++;
                    continue;
                }
                string where = "entity " + info.EntityType + (info.MarkerNo < 0 ? " stack" : (info.IsInputMarker ? " input " : " output ") + info.MarkerNo);
                missing[where] = missing.GetValueOrDefault(where) + 1;
            }
        foreach (var (where, n) in missing) waiting.Add(where + " x" + n);
        return (kept, claimed, waiting);
    }

    static int Play(DesktopOptions options, GameSession session)
    {
        var host = session.Host;
        var runtime = session.Runtime;
        var pilot = new Autopilot(host);
        var balance = new ItemBalance();
        float start = EngineTime.Now;
        // Building the factory is given three simulated hours at most; the idle time counts from the last unlock.
        const float BuildLimit = 180f * 60f, IdleBuildLimit = 60f * 60f;
        float minutes = options.Minutes * 60f;
        // Long runs print hourly, short ones every minute.
        float every = minutes >= 4 * 3600f ? 3600f : 60f;
        float nextCheck = 0f, nextPrint = 0f, nextUntil = 0f;
        float idleSince = -1f;
        int idleLifetime = 0;
        bool reached = false;
        int savesSeen = 0;
        var samples = new List<(float Second, long Memory, int Objects)>();
        // Objects by name once the idle factory has settled, to name whatever still grows after that.
        float settleAt = Math.Min(3600f, minutes / 6f);
        Dictionary<string, int>? settled = null;
        while (true)
        {
            float t = EngineTime.Now - start;
            // An idle run builds for an hour at most, then idles whatever it has.
            bool built = options.IdleAfter ? Autopilot.FullyBuilt() || t >= IdleBuildLimit : Autopilot.AllOpenThatCanOpen();
            if (options.Until != null && (t >= nextUntil || built) && Reached(options.Until))
            {
                Console.WriteLine("reached " + options.Until + " at minute " + (t / 60f).ToString("0.0", CultureInfo.InvariantCulture));
                reached = true;
                break;
            }
            if (idleSince < 0f && built)
            {
                idleSince = t;
                idleLifetime = ProgressReport.Capture().Lifetime;
                Console.WriteLine((!options.IdleAfter ? "every zone a player can buy open" : Autopilot.FullyBuilt() ? "every zone open and every upgrade bought" : "building stopped, " + ProgressReport.Capture().OpenZones + " zones open,") +
                    " at minute " + (t / 60f).ToString("0.0", CultureInfo.InvariantCulture));
                if (!options.IdleAfter) break;
                pilot.Builds = false;
            }
            if (options.IdleAfter ? idleSince >= 0f && t - idleSince >= minutes || idleSince < 0f && t >= BuildLimit
                : t >= (minutes > 0f ? minutes : BuildLimit)) break;
            if (t >= nextUntil) nextUntil = t + 0.5f;
            pilot.Tick();
            host.Step();
            if (options.TraceSaves && CStackableObjectRegistry.Instance is { } registry && registry.SaveCount != savesSeen)
            {
                // With the file's write time, so that a crash loop can tell the file this line describes from a later
                // write (killed before its line) and from a stale one.
                savesSeen = registry.SaveCount;
                var written = File.GetLastWriteTimeUtc(Path.Combine(DataPaths.PersistentDataPath, CStackableInfoContainer.FileName));
                Console.WriteLine("saved items " + registry.LastSavedItemCount + " at " + ((written - DateTime.UnixEpoch).Ticks / 10).ToString(CultureInfo.InvariantCulture));
            }
            if (t >= nextCheck)
            {
                nextCheck = t + 2f;
                balance.Check();
            }
            if (t >= nextPrint)
            {
                nextPrint += every;
                long memory = GC.GetTotalMemory(forceFullCollection: true);
                int objects = runtime.Objects.Count;
                if (idleSince >= 0f) samples.Add((t - idleSince, memory, objects));
                if (idleSince >= 0f && settled == null && t - idleSince >= settleAt - every * 0.5f) settled = CountByName(runtime.Objects);
                var p = ProgressReport.Capture();
                Console.WriteLine("minute " + (t / 60f).ToString("0", CultureInfo.InvariantCulture) + ": zones " + p.OpenZones + "/" + p.Zones.Count +
                    ", lifetime " + p.Lifetime + ", items " + balance.InPlay + ", memory " + (memory / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) +
                    " MB, objects " + objects + "; fullest: " + string.Join(", ", balance.Fullest.Select(f => f.Holder + " " + f.Count)));
            }
        }
        pilot.LetGo();
        pilot.TrackUnlocks(now: true);
        host.StepFrames(2);
        int finalLifetime = ProgressReport.Capture().Lifetime;
        host.Quit();

        int rc = 0;
        foreach (var (zone, second) in pilot.Unlocks)
            Console.WriteLine("unlocked " + Autopilot.ZoneName(zone) + " at minute " + (second / 60f).ToString("0.0", CultureInfo.InvariantCulture));
        if (balance.Faults.Count > 0)
        {
            Console.WriteLine("item balance: " + balance.Faults.Count + " faults");
            foreach (var f in balance.Faults.Take(10)) Console.WriteLine("  " + f);
            rc = 1;
        }
        foreach (var z in Autopilot.HeldBack())
            Console.WriteLine("held back: " + Autopilot.ZoneName(z) + " (the tutorial waits at " + Autopilot.StepName(Autopilot.RunningStep()) + ")");
        if (options.Until != null ? !reached : !Autopilot.AllOpenThatCanOpen() && options.Minutes <= 0)
        {
            Console.WriteLine(options.Until != null ? "did not reach " + options.Until : "not every zone opened");
            rc = 1;
        }
        if (!Flat(samples, every)) rc = 1;
        // A factory that stood still (a panel left open over a paused round, say) would pass every other check.
        if (options.IdleAfter && idleSince >= 0f && samples.Count >= 3 && finalLifetime <= idleLifetime)
        {
            Console.WriteLine("the idle factory earned nothing: it did not run");
            rc = 1;
        }
        if (settled != null) PrintGrowth(settled, CountByName(runtime.Objects), settleAt);
        return rc;
    }

    static Dictionary<string, int> CountByName(IReadOnlyList<SceneObject> objects)
    {
        var counts = new Dictionary<string, int>();
        foreach (var o in objects)
            if (o != null) counts[o.Name] = counts.GetValueOrDefault(o.Name) + 1;
        return counts;
    }

    static void PrintGrowth(Dictionary<string, int> before, Dictionary<string, int> after, float since)
    {
        var grown = after.Select(a => (Name: a.Key, By: a.Value - before.GetValueOrDefault(a.Key))).Where(g => g.By > 0)
            .OrderByDescending(g => g.By).Take(8).ToList();
        Console.WriteLine("objects grown since idle minute " + (since / 60f).ToString("0", CultureInfo.InvariantCulture) + ": " +
            (grown.Count == 0 ? "none" : string.Join(", ", grown.Select(g => g.Name + " +" + g.By))));
    }

    /// <summary>Whether the run reached the stop asked with --until (checked twice a second; a line is open with its dough machine).</summary>
    static bool Reached(string until)
    {
        if (until == "all-zones") return Autopilot.AllOpenThatCanOpen();
        if (until == "first-sale") return Autopilot.CandiesSold() > 0;
        return Autopilot.OpenLines() >= DesktopOptions.UntilLines(until);
    }

    /// <summary>
    /// Memory and object counts of the idle factory stay flat after its first hour (the first sixth of a shorter run):
    /// the last sample within 10 % (and 2 MB) of memory and 5 % of objects of the sample at that point. The object pool
    /// keeps every clone it ever made, so the count climbs to the most goods, notes and event pieces out at one time;
    /// a rare new high adds a few dozen objects (a note is four objects, a candy six) and is no leak, which grows on.
    /// </summary>
    static bool Flat(List<(float Second, long Memory, int Objects)> samples, float every)
    {
        if (samples.Count < 3) return true;
        float span = samples[^1].Second;
        float settle = Math.Min(3600f, span / 6f);
        var baseline = samples.First(s => s.Second >= settle - every * 0.5f);
        var last = samples[^1];
        bool memoryFlat = last.Memory <= baseline.Memory * 1.10 + 2 * 1048576;
        bool objectsFlat = last.Objects <= baseline.Objects * 1.05 + 5;
        Console.WriteLine("idle from " + (baseline.Second / 60f).ToString("0", CultureInfo.InvariantCulture) + " to " + (last.Second / 60f).ToString("0", CultureInfo.InvariantCulture) +
            " minutes: memory " + (baseline.Memory / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " -> " + (last.Memory / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) +
            " MB, objects " + baseline.Objects + " -> " + last.Objects + (memoryFlat && objectsFlat ? " (flat)" : " (GROWING)"));
        return memoryFlat && objectsFlat;
    }
}
