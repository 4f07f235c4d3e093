using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Bench;

/// <summary>
/// The play-time statistics' report as the desktop runs it: both analytics back ends behind the front end, the
/// stand-in service writing its event lines, the log file and the preference file. The report interval is one second
/// and every frame lasts one, so every frame sends the total and the session report and saves.
/// </summary>
public static class PlayTimeBench
{
    public static void Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "idleworks-bench-playtime-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        string? oldPersistent = DataPaths.PersistentDataPath;
        DataPaths.PersistentDataPath = folder;
        Log.SetLogFile(Path.Combine(folder, "bench.log"));
        try
        {
            using var host = HeadlessHost.Create();
            using var store = new SqlitePreferenceStore(Path.Combine(folder, SqlitePreferenceStore.DefaultFileName));
            Prefs.Store = store;
            new SceneObject("EventSystem").AddComponent<CSubjectCreator>();
            var analytics = new SceneObject("Analytics");
            using (host.Runtime.SuspendActivation())
            {
                var service = analytics.AddComponent<CAnalyticsServiceImplementor>();
                var publisher = analytics.AddComponent<CKelvaroAnalyticsImplementor>();
                var manager = analytics.AddComponent<CAnalyticsManager>();
                manager.AnalyticsProvider = service;
                manager.AdditionalAnalyticsProvider = [publisher];
            }
            var statistics = new SceneObject("Statistics").AddComponent<CPlayTimeStatistics>();
            statistics.PlayTimeReportIntervalSec = 1;
            host.Step(1f);
            host.Step(1f);
            BenchReport.Measure("play-time report (4 events + save)", 20, 400, () => host.Step(1f), "report");
        }
        finally
        {
            Log.SetLogFile(null);
            DataPaths.PersistentDataPath = oldPersistent!;
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
