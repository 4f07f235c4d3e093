
namespace Idleworks.Framework.Foundation;

/// <summary>A stopwatch on the game clock; it runs from its construction.</summary>
public sealed class CTickTock
{
    public enum ERandomWaitState
    {
        Init = 0,
        Wait = 1,
    }

    public float RefTime;
    public float RandomWaitTime;
    public ERandomWaitState RandomWaitState;

    public CTickTock()
    {
        RandomWaitState = ERandomWaitState.Init;
        RefTime = CTime.GetInstance().GetTime();
    }

    /// <summary>Restarts the stopwatch and returns the time it restarted at.</summary>
    public float Tick()
    {
        RefTime = CTime.GetInstance().GetTime();
        return RefTime;
    }

    /// <summary>Seconds since the last restart.</summary>
    public float Tock() => CTime.GetInstance().GetTime() - RefTime;

    public float GetRefTime() => RefTime;

    /// <summary>
    /// True, with a restart, once <paramref name="period"/> seconds have passed. The restart is at the firing
    /// call, so lateness is not carried into the next period.
    /// </summary>
    public bool TockPeriodic(float period)
    {
        if (period <= CTime.GetInstance().GetTime() - RefTime)
        {
            Tick();
            return true;
        }
        return false;
    }

    /// <summary>
    /// Call once per update: the arming call draws a wait in [min, max] and never fires; the wait then fires
    /// once, and the next wait is drawn on the call after that.
    /// </summary>
    public bool RandomWait(float min_time, float max_time)
    {
        switch (RandomWaitState)
        {
            case ERandomWaitState.Init:
                RandomWaitTime = Rng.Range(min_time, max_time);
                Tick();
                RandomWaitState = ERandomWaitState.Wait;
                return false;
            case ERandomWaitState.Wait:
                if (Tock() >= RandomWaitTime)
                {
                    RandomWaitState = ERandomWaitState.Init;
                    return true;
                }
                return false;
            default:
                throw new NotImplementedException("random wait state " + (int)RandomWaitState);
        }
    }

    /// <summary>Makes the stopwatch count as started at the beginning of time, so any period has passed.</summary>
    public void CreatedSinceTheBegining() => RefTime = -float.MaxValue;
}
