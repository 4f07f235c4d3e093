
/*
 * Steps a small state machine once per frame in OnFrame: Wait opens a window by recording the
 * start time and frame count, Measure tracks the extremes until the period has passed, and End
 * evaluates and goes back to Wait. The cycle repeats while StartPerformanceMeasure stays set.
 * EvaluatePerformance matches the average against the bands and sends the rates, sorted by
 * ComputeFpsClass, to analytics. The device level is chosen at most once, guarded by
 * HasAverageFPSMeasurement; later windows only report.
 */
namespace Idleworks.Framework.App;

/// <summary>
/// A frame-rate meter kept for the whole run: while measurement is requested it measures the average, lowest and
/// highest frame rate over repeated windows of <see cref="MeasurementPeriodSec"/> (unscaled time), classifies the
/// device once per run as low-, mid- or high-end by the bands of <see cref="LowToHighEndMinMaxFPSParams"/>, and
/// reports every window to analytics.
/// </summary>
public class CPerformanceAnalyzerBase : Component
{
    /// <summary>The analyzer's own switch (it steps only when set), apart from the component's enabled state.</summary>
    public new bool Enabled;
    public bool EvaluatePerformanceCheck;
    static readonly SingletonSlot<CPerformanceAnalyzerBase> s_instance = new();
    public static CPerformanceAnalyzerBase? Instance { get => s_instance.Value; set => s_instance.Value = value; }
    public float MeasurementPeriodSec = 2f;
    [NonSerialized] public bool StartPerformanceMeasure;
    /// <summary>
    /// The position in the list is the meaning: 0 is low-end, 1 mid and 2 high-end, so the order
    /// must be kept.
    /// </summary>
    public List<CFPSMinMaxVal> LowToHighEndMinMaxFPSParams = new();
    [NonSerialized] public float AverageFPS;
    [NonSerialized] public float MinFPS;
    [NonSerialized] public float MaxFPS;
    [NonSerialized] public float StartTimeSec;
    [NonSerialized] public int StartFrameCount;
    [NonSerialized] public int EndFrameCount;
    [NonSerialized] public EPerformanceAnayzerPerformanceLevel LastPerformanceResult = EPerformanceAnayzerPerformanceLevel.Undefined;
    [NonSerialized] public bool HasAverageFPSMeasurement;
    [NonSerialized] public EPerformanceAnalyzerState State;

    protected override void OnCreated()
    {
        // A refused claim returns early, so only an instance that took the slot is kept across
        // scenes.
        if (!s_instance.Claim(this, keepFirst: true)) return;
        SceneObject.KeepAcrossScenes(Owner);
    }

    protected override void OnDestroyed()
    {
        s_instance.Release(this);
    }

    // A pause or resume breaks the window; the application root asks again when play goes on.
    protected override void OnAppPause(bool paused) => StartPerformanceMeasure = false;

    public void SetPerformanceAnalyzerStart(bool val) => StartPerformanceMeasure = val;
    public bool GetHasAverageFPSMeasurement() => HasAverageFPSMeasurement;
    public EPerformanceAnayzerPerformanceLevel GetLastPerformanceLevel() => LastPerformanceResult;

    protected override void OnFrame()
    {
        if (!Enabled) return;
        switch (State)
        {
            case EPerformanceAnalyzerState.Wait:
                if (!StartPerformanceMeasure) break;
                StartTimeSec = EngineTime.UnscaledNow;
                StartFrameCount = EngineTime.FrameCount;
                // Seeded at the opposite extremes so that the first measured frame replaces both.
                MinFPS = float.MaxValue;
                MaxFPS = float.MinValue;
                State = EPerformanceAnalyzerState.Measure;
                break;
            case EPerformanceAnalyzerState.Measure:
                // A withdrawn request drops the window unevaluated; the next one starts with fresh
                // values from Wait.
                if (!StartPerformanceMeasure)
                {
                    State = EPerformanceAnalyzerState.Wait;
                    break;
                }
                if (EngineTime.UnscaledNow - StartTimeSec >= MeasurementPeriodSec)
                {
                    EndFrameCount = EngineTime.FrameCount;
                    // Divides by the set period, which must be above zero: 118 frames over 2 s
                    // give 59.
                    AverageFPS = (EndFrameCount - StartFrameCount) / MeasurementPeriodSec;
                    State = EPerformanceAnalyzerState.End;
                    break;
                }
                float delta = EngineTime.UnscaledDelta;
                // A zero delta is skipped because 1 / 0 would make the highest rate infinite; 0.02
                // s gives 50.
                if (delta > 0f)
                {
                    float rate = 1f / delta;
                    if (rate < MinFPS) MinFPS = rate;
                    if (rate > MaxFPS) MaxFPS = rate;
                }
                break;
            case EPerformanceAnalyzerState.End:
                // End runs one frame after the window closed, so the request may have been
                // withdrawn since; the window is then not evaluated.
                if (StartPerformanceMeasure) EvaluatePerformance();
                HasAverageFPSMeasurement = true;
                State = EPerformanceAnalyzerState.Wait;
                break;
            default:
                throw new NotImplementedException("performance analyzer state " + (int)State);
        }
    }

    public virtual void EvaluatePerformance()
    {
        var bands = LowToHighEndMinMaxFPSParams ?? new List<CFPSMinMaxVal>();
        // Starts past the last index to mean no match: with three bands it stays 3, no case below
        // takes it, and the level is left as it was.
        int band = bands.Count;
        for (int i = 0; i < bands.Count; i++)
        {
            var b = bands[i];
            if (b != null && b.MinFpsIncluded <= AverageFPS && AverageFPS < b.MaxFpsExcluded)
            {
                band = i;
                break;
            }
        }
        // The flag is set below even when no band matched, so a later window does not try again.
        if (!HasAverageFPSMeasurement)
        {
            switch (band)
            {
                case 2:
                    // The check gates only the adjustment hook; the level is recorded either way,
                    // here and in the other cases.
                    if (EvaluatePerformanceCheck) AdjustHighEndPerformance();
                    LastPerformanceResult = EPerformanceAnayzerPerformanceLevel.High;
                    break;
                case 1:
                    if (EvaluatePerformanceCheck) AdjustMidPerformance();
                    LastPerformanceResult = EPerformanceAnayzerPerformanceLevel.Mid;
                    break;
                case 0:
                    if (EvaluatePerformanceCheck) AdjustLowEndPerformance();
                    LastPerformanceResult = EPerformanceAnayzerPerformanceLevel.Low;
                    break;
            }
            HasAverageFPSMeasurement = true;
        }
        var analytics = CAnalyticsManager.AnalyticsManagerInstance;
        if (Exists(analytics))
            analytics!.LogFPS(AverageFPS, ComputeFpsClass(AverageFPS), ComputeFpsClass(MinFPS), ComputeFpsClass(MaxFPS));
    }

    public virtual void AdjustHighEndPerformance() => Log.Info("HighEndPerformance detected");
    public virtual void AdjustMidPerformance() => Log.Info("MidPerformance detected");
    public virtual void AdjustLowEndPerformance() => Log.Info("LowEndPerformance detected");
    public virtual void UndefinedPerformance() { }

    /// <summary>The band of a frame rate: 5 wide up to 60, then [60, 75), [75, 100) and 100 and above.</summary>
    public static EFPSClass ComputeFpsClass(float fps)
    {
        // The negated test also catches NaN, which a plain fps <= 0 would let through.
        if (!(fps > 0f)) return EFPSClass.FPS_GET0LT5;
        // The cast relies on each enum value being its band's lower bound: 47 / 5 = 9.4, cut to 9,
        // times 5 gives 45.
        if (fps < 60f) return (EFPSClass)((int)(fps / 5f) * 5);
        if (fps < 75f) return EFPSClass.FPS_GET60LT75;
        if (fps < 100f) return EFPSClass.FPS_GET75LT100;
        return EFPSClass.FPS_GET100;
    }
}
