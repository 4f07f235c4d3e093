/*
 * Runs the shipped scenes from the first one to the main menu and checks that the services are up,
 * that the wallet holds its 30 coins and that no error was logged. It then reads back the files
 * written by the desktop analytics and publisher services.
 */
using System.Text.Json;
using Idleworks.Framework.App;
using Idleworks.Framework.World;

namespace Idleworks.Tests.App.Services;

public class ShippedServicesTests
{
    [Fact]
    public void The_shipped_scenes_start_every_service_and_leave_an_inspectable_analytics_log()
    {
        using var rig = new AppRig();
        rig.OpenShippedData();
        Assert.True(rig.Runtime.Scenes.LoadSceneNow(rig.Runtime.Scenes.NameOf(0)!));
        rig.StepUntil(() => CAppBase.Instance != null && CAppBase.Instance.AppState == EAppState.MainMenuEntered, what: "the main menu");
        // The ads provider arrives only 3 s after the ads service is ready, so the checks below
        // need this wait.
        rig.Host.StepSeconds(5f);

        Assert.NotNull(CAdsManager.Instance!.AdsProvider);
        Assert.NotNull(CVibrationManager.Instance!.VibrationImplementor);
        Assert.True(CAppReview.Instance!.CanReview());
        Assert.NotNull(CDataRegistryManager.Instance!.GetDataRegistryEntry((int)EDataId.IntersitialLoaded));
        Assert.Equal(30, CUserPersistentData.Instance!.GetTotalCoins());
        Assert.DoesNotContain(rig.Logs.Messages, m => m.Level == LogLevel.Error);

        var events = rig.Runtime.GetSystem<DesktopAnalyticsService>().EventsFilePath;
        // The log holds one JSON object per line; the filter on "design" comes first because
        // GetProperty throws where "id" is missing.
        var ids = File.ReadAllLines(events).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "design").Select(e => e.GetProperty("id").GetString()).ToList();
        Assert.Contains("totalsessioncount:cnt_1", ids);
        Assert.Contains(ids, id => id!.StartsWith("applaunched:level_1:reallevel_", StringComparison.Ordinal));
        Assert.True(File.Exists(rig.Runtime.GetSystem<DesktopPublisherServices>().EventsFilePath));
    }
}
