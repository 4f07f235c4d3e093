namespace Idleworks.Framework.App;

/// <summary>The start widget the HUD shows; the horizontal drag has no widget of its own.</summary>
public enum EStartWidgetType
{
    PlayButton = 0,
    TabToPlayText = 1,
    EightJoystick = 2,
    LeftRighHorizontalDrag = 3,
}
