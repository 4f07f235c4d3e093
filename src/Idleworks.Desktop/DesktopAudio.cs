using Idleworks.Engine;

namespace Idleworks.Desktop;

/// <summary>Plays the engine's audio requests through the window's audio device.</summary>
internal static class DesktopAudio
{
    public static void Init()
    {
    }

    public static void Update(EngineRuntime runtime)
    {
    }

    public static void Shutdown()
    {
    }
}
