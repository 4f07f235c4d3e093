using System.Collections;

namespace Idleworks.Framework.Foundation;

/// <summary>A callback with no arguments.</summary>
public delegate void RunDelegate();

/// <summary>
/// Runs <see cref="RunCallback"/> once, <see cref="DelatTimeSec"/> seconds of scaled time after <see cref="Run"/>.
/// The wait is a routine on this component: disabling or destroying it first cancels the run.
/// </summary>
public class CDelayedRunner : Component
{
    [NonSerialized] public RunDelegate? RunCallback;
    public float DelatTimeSec;

    /// <summary>Starts one delayed run; each call starts an independent one.</summary>
    public void Run() => StartRoutine(CrRun());

    IEnumerator CrRun()
    {
        yield return Wait.Seconds(DelatTimeSec);
        RunCallback?.Invoke();
    }
}
