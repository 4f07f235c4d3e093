using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>
/// The time of the last level-end interstitial, for the callers that pace interstitials. It is saved under
/// "LastIntersitialTime" as engine time, and engine time starts again at 0 with every run: a time saved by an earlier
/// run would read as lying in the future and hold every interstitial back until this run's clock passed it. Only a
/// time written in this run counts; before that the run reads as having shown none yet (0, as for a new player).
/// </summary>
public static class CIntersitialAdPacing
{
    public const string LastIntersitialTimeKey = "LastIntersitialTime";

    static EngineRuntime? _writtenIn;

    /// <summary>Stores the current engine time as the time of the last interstitial.</summary>
    public static void MarkAdDisplayTime()
    {
        CPrefKeyManager.SetKeyVal(LastIntersitialTimeKey, EngineTime.Now);
        _writtenIn = EngineRuntime.HasCurrent ? EngineRuntime.Current : null;
    }

    /// <summary>The engine time of this run's last interstitial, or 0 when this run has shown none.</summary>
    public static float GetLastIntersitialTime()
    {
        if (!EngineRuntime.HasCurrent || _writtenIn != EngineRuntime.Current) return 0f;
        CPrefKeyManager.GetKeyVal(LastIntersitialTimeKey, out float time, 0f);
        // A value above the clock (the store rewritten behind the game's back) must not hold ads back either.
        return time <= EngineTime.Now ? time : 0f;
    }

    /// <summary>True once more than <paramref name="interval_sec"/> of engine time has passed since the last interstitial.</summary>
    public static bool IsIntervalPassed(float interval_sec) => EngineTime.Now - GetLastIntersitialTime() > interval_sec;
}
