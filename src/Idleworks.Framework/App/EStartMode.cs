namespace Idleworks.Framework.App;

/// <summary>Which input starts play.</summary>
public enum EStartMode
{
    FirstTouchToStart = 0,
    TabAndReleaseToStart = 1,
    PlayWidgetClick = 2,
    ImmediateStart = 3,
}
