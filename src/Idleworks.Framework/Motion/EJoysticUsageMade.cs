namespace Idleworks.Framework.Motion;

/// <summary>Where a character controller takes its stick from: the on-screen joystick or the override values.</summary>
public enum EJoysticUsageMade
{
    AutoFromUI = 0,
    External = 1,
}
