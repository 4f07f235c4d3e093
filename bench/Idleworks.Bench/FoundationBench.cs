using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Bench;

/// <summary>Steps idle jobs through the job runner and publishes events on the bus; both must allocate nothing.</summary>
public static class FoundationBench
{
    sealed class IdleJob : CJobBase
    {
        public int Updates;
        public override void OnUpdate() => Updates++;
    }

    sealed class RunningRound : CGameManagerBase
    {
        protected override void OnCreated()
        {
            base.OnCreated();
            GameManagerState = EGameManagerState.Run;
        }
    }

    // Four observer classes: a publish then calls through an interface at four different targets, as a game's
    // managers, HUD and analytics listening to one subject do, rather than one target the runtime can predict.
    abstract class CountingObserver : IObserver
    {
        public int Calls;
        public abstract void UpdateObserver(CObserverArgs obj);
    }

    sealed class SalesCounter : CountingObserver
    {
        public override void UpdateObserver(CObserverArgs obj)
        {
            if (obj.Key == CGameSubjects.ItemSold) Calls++;
        }
    }

    sealed class HudCounter : CountingObserver
    {
        public override void UpdateObserver(CObserverArgs obj) => Calls += 2;
    }

    sealed class AnalyticsCounter : CountingObserver
    {
        public override void UpdateObserver(CObserverArgs obj) => Calls ^= 1;
    }

    sealed class QuestCounter : CountingObserver
    {
        public override void UpdateObserver(CObserverArgs obj)
        {
            if (obj.Key > 0) Calls++;
        }
    }

    const int JobCount = 1000;
    const int PublishCount = 100_000;

    public static void Run()
    {
        using var host = HeadlessHost.Create();
        new SceneObject("EventSystem").AddComponent<CSubjectCreator>();
        new SceneObject("App").AddComponent<RunningRound>();
        new SceneObject("JobRunner").AddComponent<CJobRunner>();
        for (int i = 0; i < JobCount; i++) new SceneObject("job" + i).AddComponent<IdleJob>();
        // Init, Idle, Started: after these every job sits in Updating and only calls its update hook.
        host.StepFrames(5);

        // Whole frames: the runner's frame, fixed and late passes; no other component has a frame hook here.
        BenchReport.PerOperation("foundation: job step (1000 idle)", JobCount * 100, () =>
        {
            for (int f = 0; f < 100; f++) host.Step();
        });

        var observers = new CountingObserver[] { new SalesCounter(), new HudCounter(), new AnalyticsCounter(), new QuestCounter() };
        foreach (var o in observers) CSOA.Subscribe(CGameSubjects.ItemSold, o, true);
        // A payload kept and published again: the bus itself must add nothing per publish.
        var args = new CObserverArgs();
        BenchReport.PerOperation("foundation: publish (4 observer classes)", PublishCount, () =>
        {
            for (int i = 0; i < PublishCount; i++) CSOA.Publish(CGameSubjects.ItemSold, args);
        });
    }
}
