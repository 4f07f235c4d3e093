using System.Globalization;
using Idleworks.Framework.App;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// A job that honours a start signal only once all its precondition jobs are complete and that, each time it
/// post-completes (and once when found completed in an earlier launch), sends a start signal to the jobs that follow
/// it. Chains of them make the tutorial: a step found previously completed hands the signal on at start-up, so the
/// first unfinished step is the one that starts. Reports tutorial start, completion and duration to analytics.
/// </summary>
public class CConditionalJob : CJobBase
{
    public List<CJobBase> PreconditionalJobs = new();
    public List<CJobBase> JobsTriggeredWhenCompleted = new();

    public void AddPreconditionJob(CJobBase job) => PreconditionalJobs.Add(job);

    /// <summary>
    /// With <paramref name="add_as_precondition"/> this job also becomes a precondition of <paramref name="job"/>,
    /// so that job cannot start before this one completed, whatever else signals it.
    /// </summary>
    public void AddTriggerJobWhenComplete(CJobBase? job, bool add_as_precondition)
    {
        if (job == null) return;
        JobsTriggeredWhenCompleted.Add(job);
        if (!add_as_precondition) return;
        if (job is CConditionalJob conditional) conditional.AddPreconditionJob(this);
        else Log.Error("AddTriggerJobWhenComplete: " + job.Name + " is not a conditional job and cannot take a precondition");
    }

    public override bool GetIsEligbleToStart()
    {
        for (int i = 0; i < PreconditionalJobs.Count; i++)
        {
            var job = PreconditionalJobs[i];
            if (job != null && !job.GetIsComplete()) return false;
        }
        return true;
    }

    public override void OnStarted()
    {
        base.OnStarted();
        CAnalyticsManager.AnalyticsManagerInstance?.LogTutorialStart(JobName, 0);
    }

    public override void OnComplete()
    {
        base.OnComplete();
        if (IsPreviouslyCompleted) return;
        var analytics = CAnalyticsManager.AnalyticsManagerInstance;
        if (analytics == null) return;
        analytics.LogTutorialComplete(JobName, 0);
        int seconds = (int)CompleteDurationSec;
        analytics.LogGeneralDesignEventLevelAware("tutorialcmpltduration", seconds, "duration" + JobName,
            seconds.ToString(CultureInfo.InvariantCulture));
    }

    public override void OnPostComplete() => TriggerJob();

    public void TriggerJob()
    {
        Log.Info("Triggering Job Id: " + JobId.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < JobsTriggeredWhenCompleted.Count; i++)
        {
            var job = JobsTriggeredWhenCompleted[i];
            if (job == null) continue;
            Log.Info("Triggered Job Id: " + job.JobId.ToString(CultureInfo.InvariantCulture) + "name: " + JobName);
            job.StartSignalReceived = true;
        }
    }

    public override void JobStateMachine() => base.JobStateMachine();
}
