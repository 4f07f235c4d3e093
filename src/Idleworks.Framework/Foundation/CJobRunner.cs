using Idleworks.Framework.App;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// Steps the registered jobs of a level scene in three lists: frame, fixed step and late frame. Each pass first
/// applies the removals queued since the last pass of that list, then walks the list by index up to the length it
/// had at the start, so jobs registered during a pass are first stepped in the next one. A job's exception is
/// caught and reported for that job alone and the pass goes on. Nothing is copied or allocated per pass.
/// </summary>
public class CJobRunner : Component
{
    static readonly SingletonSlot<CJobRunner> s_instance = new();
    public static CJobRunner? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public readonly List<CJobBase> RunInUpdateJobList = new(256);
    public readonly List<CJobBase> RunInFixedStepJobList = new(64);
    public readonly List<CJobBase> RunInLateFrameJobList = new(64);
    public readonly List<CJobBase> DestroyListInUpdateJobList = new(64);
    public readonly List<CJobBase> DestroyListInFixedStepJobList = new(16);
    public readonly List<CJobBase> DestroyListInLateFrameJobList = new(16);

    protected override void OnCreated()
    {
        s_instance.Claim(this);
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    protected override void OnFixedStep() => RunPass(RunInFixedStepJobList, DestroyListInFixedStepJobList);
    protected override void OnFrame() => RunPass(RunInUpdateJobList, DestroyListInUpdateJobList);
    protected override void OnLateFrame() => RunPass(RunInLateFrameJobList, DestroyListInLateFrameJobList);

    /// <summary>Appends the job to the list of its update policy; host-stepped jobs are not registered.</summary>
    public void Register(CJobBase job)
    {
        var list = RunList(job.UpdatePolicy);
        if (list == null) return;
        list.Add(job);
        job.RegisteredRunner = this;
        job.RegisteredPolicy = job.UpdatePolicy;
    }

    /// <summary>Queues the job's removal; it leaves its list at the start of that list's next pass.</summary>
    public void UnRegister(CJobBase job)
    {
        var policy = job.RegisteredRunner == this ? job.RegisteredPolicy : job.UpdatePolicy;
        DestroyList(policy)?.Add(job);
    }

    /// <summary>The round's pre-run: every registered job's hook, enabled or not, frame list first.</summary>
    public void OnPrerunOnce()
    {
        CallAll(RunInUpdateJobList, static j => j.OnPrerunOnce());
        CallAll(RunInFixedStepJobList, static j => j.OnPrerunOnce());
        CallAll(RunInLateFrameJobList, static j => j.OnPrerunOnce());
    }

    /// <summary>The round's end: every registered job's hook, enabled or not, frame list first.</summary>
    public void OnLevelEnded()
    {
        CallAll(RunInUpdateJobList, static j => j.OnLevelEnded());
        CallAll(RunInFixedStepJobList, static j => j.OnLevelEnded());
        CallAll(RunInLateFrameJobList, static j => j.OnLevelEnded());
    }

    public void ReportException(CJobBase? job, Exception e) => LogJobException(job, e);

    /// <summary>Logs a job's exception and sends it to analytics; every job stepper reports through this.</summary>
    internal static void LogJobException(CJobBase? job, Exception e)
    {
        string? name = Exists(job) ? job!.Name : null;
        Log.Error("error:  job" + name + " " + e.Message);
        var analytics = CAnalyticsManager.AnalyticsManagerInstance;
        if (analytics != null) analytics.LogException(e, (name == null ? "job: null" : "job: " + name) + e.Message);
    }

    void RunPass(List<CJobBase> run, List<CJobBase> destroy)
    {
        for (int i = 0; i < destroy.Count; i++) run.Remove(destroy[i]);
        destroy.Clear();
        float dt = EngineTime.Delta;
        int n = run.Count;
        for (int i = 0; i < n; i++)
        {
            var job = run[i];
            try
            {
                job.DeltaTimeSec = dt;
                // A job disabled, deactivated or destroyed earlier in this pass is not stepped again.
                if (job.IsActiveAndEnabled && job.CanUpdate()) job.JobStateMachine();
            }
            catch (Exception e)
            {
                ReportException(job, e);
            }
        }
    }

    void CallAll(List<CJobBase> list, Action<CJobBase> call)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var job = list[i];
            try { call(job); }
            catch (Exception e) { ReportException(job, e); }
        }
    }

    List<CJobBase>? RunList(EUpdateMethod policy) => policy switch
    {
        EUpdateMethod.UpdateByJobRunnerInUpdate => RunInUpdateJobList,
        EUpdateMethod.UpdateByJobRunnerInFixedStep => RunInFixedStepJobList,
        EUpdateMethod.UpdateByJobRunnerInLateFrame => RunInLateFrameJobList,
        _ => null,
    };

    List<CJobBase>? DestroyList(EUpdateMethod policy) => policy switch
    {
        EUpdateMethod.UpdateByJobRunnerInUpdate => DestroyListInUpdateJobList,
        EUpdateMethod.UpdateByJobRunnerInFixedStep => DestroyListInFixedStepJobList,
        EUpdateMethod.UpdateByJobRunnerInLateFrame => DestroyListInLateFrameJobList,
        _ => null,
    };
}
