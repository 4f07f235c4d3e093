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

    sealed class CountingObserver : IObserver
    {
        public int Calls;
        public void UpdateObserver(CObserverArgs obj)
        {
            if (obj.Key == CGameSubjects.ItemSold) Calls++;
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

        var observers = new CountingObserver[4];
        for (int i = 0; i < observers.Length; i++)
        {
            observers[i] = new CountingObserver();
            CSOA.Subscribe(CGameSubjects.ItemSold, observers[i], true);
        }
        // A payload kept and published again: the bus itself must add nothing per publish.
        var args = new CObserverArgs();
        BenchReport.PerOperation("foundation: publish (4 observers)", PublishCount, () =>
        {
            for (int i = 0; i < PublishCount; i++) CSOA.Publish(CGameSubjects.ItemSold, args);
        });
    }
}
