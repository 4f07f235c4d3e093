namespace Idleworks.Framework.App;

/// <summary>Steps of a frame-rate measurement window.</summary>
public enum EPerformanceAnalyzerState
{
    Wait = 0,
    Measure = 1,
    End = 2,
}
