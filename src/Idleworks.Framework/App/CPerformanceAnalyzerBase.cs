using Idleworks.Engine;

namespace Idleworks.Framework.App;

/// <summary>Frame-rate analysis, reduced to the measurement request the app root and the scene manager write.</summary>
public class CPerformanceAnalyzerBase : Component
{
    public static CPerformanceAnalyzerBase? Instance;

    public bool StartPerformanceMeasure;

    protected override void OnCreated() => Instance = this;

    public void SetPerformanceAnalyzerStart(bool val) => StartPerformanceMeasure = val;
}
