namespace Idleworks.Framework.App;

/// <summary>The device class a frame-rate measurement gives.</summary>
public enum EPerformanceAnayzerPerformanceLevel
{
    Low = 0,
    Mid = 1,
    High = 2,
    Undefined = 10,
}
