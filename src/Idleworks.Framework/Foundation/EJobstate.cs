namespace Idleworks.Framework.Foundation;

/// <summary>States of a job's life; <see cref="WaitCommand"/> is never entered.</summary>
public enum EJobstate
{
    Init = 0,
    Idle = 1,
    Started = 2,
    Updating = 3,
    Completed = 4,
    PostComplete = 5,
    PreviouslyCompleted = 6,
    WaitCommand = 7,
    LoopCompleted = 8,
}

/// <summary>Who steps a job.</summary>
public enum EUpdateMethod
{
    /// <summary>Not registered with the runner; a host calls <see cref="CJobBase.ExternalUpdate"/>.</summary>
    UpdatedByHost = 0,
    UpdateByJobRunnerInUpdate = 1,
    UpdateByJobRunnerInFixedStep = 2,
    UpdateByJobRunnerInLateFrame = 3,
}

/// <summary>When a job may step.</summary>
public enum EUpdateStartMode
{
    /// <summary>Whenever the component is enabled.</summary>
    Immediate = 0,
    /// <summary>Only while the round controller is in Run.</summary>
    SyncWithGameManagerStart = 1,
}

/// <summary>Started and completed notifications a job manager attaches to a job.</summary>
public delegate void JobStageCompleteDelagete(CJobBase job);
