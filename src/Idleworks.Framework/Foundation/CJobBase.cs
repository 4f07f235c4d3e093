using System.Globalization;
using Idleworks.Framework.App;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// Base of every stepped gameplay component. One <see cref="JobStateMachine"/> step per pass, one transition per step:
/// Init, Idle (waiting for a start), Started, Updating (calls <see cref="OnUpdate"/> every step until the complete or
/// force signal), Completed, PostComplete (waits <see cref="PostWaitSec"/>, then counts the completion) and back to
/// Idle or on to LoopCompleted. A persistent job saves its completion count, so that one finished in an earlier
/// launch goes Init, PreviouslyCompleted, LoopCompleted and runs its completion hooks once, without counting.
/// Every wait is on the engine's scaled time.
/// </summary>
/// <remarks>
/// Subclasses that override <c>OnCreated</c>, <c>OnEnabled</c>, <c>OnDisabled</c> or <c>OnFirstFrame</c> call the base:
/// it takes the tag hash, registers with the runner, leaves it, and loads the saved count.
/// </remarks>
public class CJobBase : Component, IObserver
{
    public int JobId;
    public int LoopCountForJobComplete = 1;
    public bool AutoStartEnabled = true;
    public EUpdateMethod UpdatePolicy = EUpdateMethod.UpdateByJobRunnerInUpdate;
    public EUpdateStartMode UpdateStartMode = EUpdateStartMode.SyncWithGameManagerStart;
    public bool IsPersistent;
    [NonSerialized] public EJobstate JobState = EJobstate.Init;
    public bool SaveEnabled = true;
    public bool LoadEnabled = true;
    [NonSerialized] public float DeltaTimeSec;
    [NonSerialized] public bool StartSignalReceived;
    [NonSerialized] public bool CompleteSignalReceived;
    [NonSerialized] public bool ForceToCompleteSignalReceived;
    [NonSerialized] public bool IsCompleted;
    [NonSerialized] public int TotalCompleteCount;
    public string JobName = "";
    public float PostWaitSec;
    [NonSerialized] public float PostCompleteTimeRefSec;
    [NonSerialized] public CJobManagerBase? JobManager;
    public JobStageCompleteDelagete? JobOnCompleteCallBack;
    public JobStageCompleteDelagete? JobOnStartedCallBack;
    [NonSerialized] public int TagHashCode;
    [NonSerialized] public float JobStartTimeSec;
    [NonSerialized] public bool IsPreviouslyCompleted;
    [NonSerialized] public float StartStateTimeRef;
    [NonSerialized] public float CompleteDurationSec;

    // The runner and list this job was put in, so that leaving goes to the same list even if the policy changed since.
    internal CJobRunner? RegisteredRunner;
    internal EUpdateMethod RegisteredPolicy;
    bool _countLoaded;

    // ---- engine hooks ----

    protected override void OnCreated()
    {
        TagHashCode = Owner.Tag.GetHashCode();
    }

    protected override void OnEnabled()
    {
        if (CEngineUtil.IsEditMode() || UpdatePolicy == EUpdateMethod.UpdatedByHost) return;
        var runner = CJobRunner.Instance;
        if (!Exists(runner))
        {
            Log.Error("No job runner to register job " + Name);
            return;
        }
        runner!.Register(this);
    }

    protected override void OnDisabled()
    {
        if (CEngineUtil.IsEditMode()) return;
        RegisteredRunner?.UnRegister(this);
        RegisteredRunner = null;
    }

    protected override void OnFirstFrame()
    {
        if (CEngineUtil.IsEditMode()) return;
        LoadCountOnce();
    }

    // ---- events ----

    public virtual void UpdateObserver(CObserverArgs obj)
    {
        if (obj.Key == CGameSubjects.AllKeyDeleted)
        {
            TotalCompleteCount = 0;
            Save();
        }
    }

    // ---- persistence ----

    string CompleteCountKey() => GetKey() + "_completecount";

    public string GetKey() => "job_" + JobId.ToString(CultureInfo.InvariantCulture);

    public virtual void Save()
    {
        if (SaveEnabled && IsPersistent) CPrefKeyManager.SetKeyVal(CompleteCountKey(), TotalCompleteCount);
    }

    public virtual void Load()
    {
        if (LoadEnabled && IsPersistent)
        {
            CPrefKeyManager.GetKeyVal(CompleteCountKey(), out int count, 0);
            TotalCompleteCount = count;
        }
    }

    // A job stepped before its first frame (enabled earlier in the same frame as its first pass) must still see its
    // saved count in Init, or a job finished in an earlier launch would run again and count twice.
    void LoadCountOnce()
    {
        if (_countLoaded) return;
        _countLoaded = true;
        Load();
    }

    public void InvalidateLoopComplete()
    {
        TotalCompleteCount = 0;
        Save();
    }

    public bool GetIsLoopCompleted()
    {
        Load();
        return TotalCompleteCount >= LoopCountForJobComplete;
    }

    // ---- hooks for subclasses ----

    public virtual void InitOnce() { }

    public virtual void OnStarted()
    {
        if (JobStartTimeSec <= 0f) JobStartTimeSec = EngineTime.Now;
        JobOnStartedCallBack?.Invoke(this);
    }

    public virtual void OnUpdate() { }

    public virtual void OnComplete()
    {
        JobOnCompleteCallBack?.Invoke(this);
    }

    public virtual void OnSkipped() { }
    public virtual void OnPostComplete() { }

    /// <summary>Once per round, from the runner, for every job registered with it.</summary>
    public virtual void OnPrerunOnce() { }

    public virtual void OnLevelEnded() { }
    public virtual void CheckComplete() { }
    public virtual bool GetIsEligbleToStart() => false;
    public virtual bool GetIsComplete() => IsCompleted;
    public virtual void SetCompleteSignalReceived(bool val) => CompleteSignalReceived = val;

    /// <summary>
    /// Back to Init with a count of 0, saved as every count is (a job that does not save leaves the store alone: its
    /// key may be another job's).
    /// </summary>
    public virtual void Reset()
    {
        JobState = EJobstate.Init;
        StartSignalReceived = false;
        CompleteSignalReceived = false;
        IsCompleted = false;
        TotalCompleteCount = 0;
        Save();
    }

    // ---- stepping ----

    /// <summary>Whether a step may run now: the component is enabled and, by default, the round is running.</summary>
    public bool CanUpdate()
    {
        if (!Enabled) return false;
        switch (UpdateStartMode)
        {
            case EUpdateStartMode.Immediate:
                return true;
            case EUpdateStartMode.SyncWithGameManagerStart:
                var gm = CGameManagerBase.Instance ?? throw new InvalidOperationException("no round controller for job " + Name);
                return gm.GetIsGameRunning();
            default:
                throw new NotImplementedException("update start mode " + (int)UpdateStartMode);
        }
    }

    /// <summary>For hosts of <see cref="EUpdateMethod.UpdatedByHost"/> jobs: one step with the host's delta. Not guarded.</summary>
    public void ExternalUpdate(float delta_time)
    {
        DeltaTimeSec = delta_time;
        if (CanUpdate()) JobStateMachine();
    }

    /// <summary>
    /// One transition. The new state is written after the hooks, so a hook that throws leaves the state as it was
    /// and the step is tried again, except for the counting of a completion: the count, its save and the next state
    /// are written before <see cref="OnPostComplete"/>, so a throwing hook cannot count the same completion again.
    /// </summary>
    public virtual void JobStateMachine()
    {
        var next = JobState;
        switch (JobState)
        {
            case EJobstate.Init:
                LoadCountOnce();
                InitOnce();
                next = TotalCompleteCount < LoopCountForJobComplete ? EJobstate.Idle : EJobstate.PreviouslyCompleted;
                break;
            case EJobstate.Idle:
                if ((StartSignalReceived && GetIsEligbleToStart()) || AutoStartEnabled || ForceToCompleteSignalReceived)
                {
                    StartSignalReceived = false;
                    CompleteSignalReceived = false;
                    IsCompleted = false;
                    next = EJobstate.Started;
                }
                break;
            case EJobstate.Started:
                OnStarted();
                StartStateTimeRef = EngineTime.Now;
                next = EJobstate.Updating;
                break;
            case EJobstate.Updating:
                OnUpdate();
                if (CompleteSignalReceived || ForceToCompleteSignalReceived) next = EJobstate.Completed;
                break;
            case EJobstate.Completed:
                CompleteDurationSec = EngineTime.Now - StartStateTimeRef;
                OnComplete();
                PostCompleteTimeRefSec = EngineTime.Now;
                next = EJobstate.PostComplete;
                break;
            case EJobstate.PostComplete:
                float wait = ForceToCompleteSignalReceived ? 0f : PostWaitSec;
                if (wait < EngineTime.Now - PostCompleteTimeRefSec)
                {
                    IsCompleted = true;
                    TotalCompleteCount++;
                    JobState = TotalCompleteCount < LoopCountForJobComplete ? EJobstate.Idle : EJobstate.LoopCompleted;
                    Save();
                    OnPostComplete();
                    return;
                }
                break;
            case EJobstate.PreviouslyCompleted:
                IsPreviouslyCompleted = true;
                IsCompleted = true;
                OnComplete();
                OnSkipped();
                OnPostComplete();
                next = EJobstate.LoopCompleted;
                break;
            case EJobstate.WaitCommand:
            case EJobstate.LoopCompleted:
                break;
            default:
                throw new NotImplementedException("job state " + (int)JobState);
        }
        JobState = next;
    }

    // ---- accessors ----

    public int GetTagHashCode() => TagHashCode;
    public EUpdateMethod GetUpdatePolicy() => UpdatePolicy;
    public void SetUpdatePolicy(EUpdateMethod val) => UpdatePolicy = val;
    public EUpdateStartMode GetUpdateStartMode() => UpdateStartMode;
    public void SetUpdateStartMode(EUpdateStartMode val) => UpdateStartMode = val;
    public bool GetIsPersistent() => IsPersistent;
    public void SetIsPersistent(bool val) => IsPersistent = val;
    public bool GetAutoStartEnabled() => AutoStartEnabled;
    public void SetAutoStartEnabled(bool val) => AutoStartEnabled = val;
    public void SetTutorialJobOnCompleteCallBack(JobStageCompleteDelagete? cb) => JobOnCompleteCallBack = cb;
    public void SetTutorialJobOnStartedCallBack(JobStageCompleteDelagete? cb) => JobOnStartedCallBack = cb;
    public void SetJobManager(CJobManagerBase? manager) => JobManager = manager;
    public CJobManagerBase? GetJobManager() => JobManager;
    public void SetPostCompleteWaitSec(float val) => PostWaitSec = val;
    public float GetPostWaitSec() => PostWaitSec;
    public string GetJobName() => JobName;
    public int GetJobId() => JobId;

    public void SetJobId(int id, string tutorial_name)
    {
        JobId = id;
        JobName = tutorial_name;
    }

    public void SetLoopCountForJobComplete(int val) => LoopCountForJobComplete = val;
    public int GetLoopCountForJobComplete() => LoopCountForJobComplete;
    public float GetJobStartTime() => JobStartTimeSec;
    public void SetStartSignalReceived(bool val) => StartSignalReceived = val;
    public bool GetStartSignalReceived() => StartSignalReceived;
    public void SetForceToCompleteSignalReceived(bool val) => ForceToCompleteSignalReceived = val;
    public bool GetIsJobUpdating() => JobState == EJobstate.Updating;
    public bool GetIsPostComplete() => JobState == EJobstate.PostComplete;
    public float GetCompleteDurationSec() => CompleteDurationSec;
    public EJobstate GetState() => JobState;
    public bool GetIsPreviouslyCompleted() => IsPreviouslyCompleted;
}
