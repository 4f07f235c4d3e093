using Idleworks.Engine;

namespace Idleworks.Desktop;

/// <summary>Developer-mode views of what the game does not draw itself (colliders, the walkable area).</summary>
internal static class DebugDrawer
{
    /// <summary>Toggled with F3 in developer mode.</summary>
    public static bool Visible;

    public static void HandleKeys(EngineRuntime runtime)
    {
        if (runtime.DeveloperMode && runtime.Input.IsKeyPressed(Key.F3)) Visible = !Visible;
    }

    public static void DrawWorld(EngineRuntime runtime)
    {
        if (!runtime.DeveloperMode || !Visible) return;
    }
}
