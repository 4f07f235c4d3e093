using Idleworks.Framework.Motion;

namespace Idleworks.Factory.Demo;

/// <summary>In developer mode, L queues a camera look at <see cref="Target"/>: half a second there, a second on it, half a second back.</summary>
public sealed class DemoCamLook : Component
{
    public Transform? Target;

    protected override void OnFrame()
    {
        if (!EngineRuntime.IsDeveloperMode || !EngineRuntime.Current.Input.IsKeyPressed(Key.L)) return;
        var looks = CCamLookManager.Instance;
        if (Exists(looks) && Target != null) looks!.SetTarget(Target, 0.5f, 1f, 0.5f, null);
    }
}
