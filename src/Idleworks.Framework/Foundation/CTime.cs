
namespace Idleworks.Framework.Foundation;

/// <summary>
/// The game clock: the engine's scaled seconds counted from an origin set once per run (when the event
/// system is created). Elapsed times on it equal elapsed scaled engine time; it stands still at time scale 0.
/// </summary>
public sealed class CTime
{
    static readonly SingletonSlot<CTime> s_instance = new();
    public static CTime? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    /// <summary>The clock's origin on the engine's scaled time.</summary>
    public static float StartUpTime;

    static CTime() => SingletonSlots.OnReset(static () => StartUpTime = 0f);

    CTime() { }

    public static CTime GetInstance() => Instance ??= new CTime();

    public void Zeroize() => StartUpTime = EngineTime.Now;

    public float GetTime() => EngineTime.Now - StartUpTime;

    public float GetDeltaTime() => EngineTime.Delta;

    public float GetTimeDiff(float ref_time) => GetTime() - ref_time;

    public bool ElpTime(float ref_time, float elp_duration) => GetTime() - ref_time > elp_duration;

    public bool ElpTimeMs(float ref_time, float elp_duration_ms) =>
        (double)(GetTime() - ref_time) > elp_duration_ms * 0.001;

    /// <summary>Real seconds since the application started, not relative to the clock's origin.</summary>
    public float GetTimeFromStartup() => EngineTime.UnscaledNow;

    /// <summary>Fixed physics steps per second.</summary>
    public float GetFreq() => 1f / EngineTime.FixedDelta;
}
