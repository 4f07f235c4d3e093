using Idleworks.Engine;

namespace Idleworks.Desktop;

/// <summary>Draws what lies over the world: the canvas and, on top of everything, a placeholder ad while one shows.</summary>
internal static class OverlayDrawer
{
    public static void Draw(EngineRuntime runtime)
    {
    }
}
