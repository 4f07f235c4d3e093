using Idleworks.Framework.App;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// Owns a set of jobs (the tutorial steps): creates, configures and chains them in <see cref="Setup"/> before its
/// first frame and steps them itself every frame while enabled, instead of the job runner (its jobs get the
/// <see cref="EUpdateMethod.UpdatedByHost"/> policy from their creator; their start mode still applies). A job that
/// throws leaves the frame's step at once; the engine logs it. In developer mode, right Shift + T switches the
/// manager off and on.
/// </summary>
public class CJobManagerBase : Component
{
    [NonSerialized] public List<CJobGroup> JobGroups = new();
    [NonSerialized] public List<CJobBase> ActiveJobs = new();
    [NonSerialized] public bool IsEnabled;

    protected override void OnCreated() { }

    protected override void OnFirstFrame()
    {
        CAnalyticsManager.AnalyticsManagerInstance?.LogGeneralDesignEvent("TutorialSetup", 0f, "state", "start");
        Setup();
        CAnalyticsManager.AnalyticsManagerInstance?.LogGeneralDesignEvent("TutorialSetup", 0f, "state", "complete");
    }

    /// <summary>Subclasses create, configure, chain and add their jobs here.</summary>
    public virtual void Setup() { }

    public virtual void AddJob(CJobBase job)
    {
        ActiveJobs.Add(job);
        job.SetJobManager(this);
    }

    public virtual void RemoveJob(CJobBase job) => ActiveJobs.Remove(job);

    /// <summary>Called when the developer toggle switches the manager on.</summary>
    /// <remarks>
    /// These two hide the engine's enable and disable hooks, which a manager does not use: overriding them in a
    /// subclass answers the toggle, not the component's activation.
    /// </remarks>
    public new virtual void OnEnabled() { }

    /// <summary>Called when the developer toggle switches the manager off.</summary>
    public new virtual void OnDisabled() { }

    protected override void OnFrame()
    {
        if (IsEnabled)
        {
            float delta = EngineTime.Delta;
            for (int i = 0; i < ActiveJobs.Count; i++)
            {
                var job = ActiveJobs[i];
                job.DeltaTimeSec = delta;
                // One failing job must not hold up the jobs after it.
                try
                {
                    if (job.CanUpdate()) job.JobStateMachine();
                }
                catch (Exception e)
                {
                    CJobRunner.LogJobException(job, e);
                }
            }
        }
        CheckDeveloperToggle();
    }

    void CheckDeveloperToggle()
    {
        if (!EngineRuntime.IsDeveloperMode) return;
        var input = EngineRuntime.Current.Input;
        if (!input.IsKeyHeld(Key.RightShift) || !input.IsKeyPressed(Key.T)) return;
        IsEnabled = !IsEnabled;
        if (IsEnabled) OnEnabled();
        else OnDisabled();
    }

    public CJobGroup CreateGroup()
    {
        var group = new CJobGroup();
        JobGroups.Add(group);
        return group;
    }

    public void SetIsEnabled(bool val) => IsEnabled = val;

    public bool GetIsEnabled() => IsEnabled;

    /// <summary>Forces the first job that is updating, post-completing or signalled to start; nothing else.</summary>
    public void ForceCompleteCurrentJob()
    {
        for (int i = 0; i < ActiveJobs.Count; i++)
        {
            var job = ActiveJobs[i];
            if (job.JobState is EJobstate.Updating or EJobstate.PostComplete || job.StartSignalReceived)
            {
                job.SetForceToCompleteSignalReceived(true);
                return;
            }
        }
    }
}
