/*
 * Times whole frames of a headless scene in which an app object, a level and many small jobs are
 * alive together. Run creates the event and job-runner objects first, then the app and level, then
 * the jobs, and lets a few frames pass before and after StartPlay. Only then does it hand the
 * host's Step to BenchReport.Measure, so building the scene and starting the round stay out of the
 * figures.
 */
using Idleworks.Factory.Level;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Bench;

/// <summary>Frames of a level scene whose round runs: the app root's machine, the round controller and 1000 jobs.</summary>
public static class AppFlowBench
{
    sealed class CountingJob : CJobBase
    {
        public int Updates;
        public override void OnUpdate() => Updates++;
    }

    public static void Run()
    {
        using var host = HeadlessHost.Create();
        new SceneObject("EventSystem").AddComponent<CSubjectCreator>();
        new SceneObject("Systems").AddComponent<CJobRunner>();
        var app = new SceneObject("App");
        // Launch mode, level tag, processor and camera tag are set within this block, so they are
        // in place before activation resumes at its end.
        using (host.Runtime.SuspendActivation())
        {
            var root = app.AddComponent<CProductSpecificApp>();
            root.AppLaunchMode = EAppLaunchMode.LateGameplayLoad;
            app.AddComponent<CProductSpecificLevelManager>();
            app.AddComponent<CProductSpecificGameManager>();
            app.AddComponent<CProductSpecificGamePlayUI>();
            app.AddComponent<CUserPersistentData>();
            app.AddComponent<CCurrencyManagerBase>();
            var level = new SceneObject("Level 1") { Tag = "Level" };
            var levelObject = level.AddComponent<CProductSpecificLevelObject>();
            levelObject.LevelProcessor = new SceneObject("LevelProcessor", level.Transform).AddComponent<CArcadeIdleLevelProcessor>();
            new SceneObject("Virtual Camera", level.Transform) { Tag = CItemTags.VCCamera }.AddComponent<ClearShotCameraGroup>();
        }
        for (int i = 0; i < 1000; i++) new SceneObject("job" + i).AddComponent<CountingJob>();
        host.StepFrames(3);
        CAppBase.Instance!.StartPlay();
        host.StepFrames(3);
        BenchReport.Measure("app flow: running round, 1000 jobs", 120, 2000, host.Step);
    }
}
