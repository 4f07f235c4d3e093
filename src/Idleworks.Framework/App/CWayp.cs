namespace Idleworks.Framework.App;

/// <summary>A placeholder waypoint of a runner level; it does nothing.</summary>
public class CWayp : Component
{
    protected override void OnFirstFrame()
    {
    }

    protected override void OnFrame()
    {
    }
}
