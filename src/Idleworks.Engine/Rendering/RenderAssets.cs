using System.Runtime.CompilerServices;

namespace Idleworks.Engine.Rendering;

/// <summary>
/// Lets level data name materials ("Materials/Outline"), textures and sprites ("Textures/Coin") by registering their
/// loaders with <see cref="LevelAssets"/>. It runs by itself when the engine assembly loads, because level files may be
/// read before any rendering code has run; calling it again is harmless.
/// </summary>
public static class RenderAssets
{
    public static void RegisterLoaders()
    {
        LevelAssets.Register(Material.Load);
        LevelAssets.Register(Texture.Load);
        LevelAssets.Register(Sprite.Load);
    }

#pragma warning disable CA2255 // The engine is the game's own library; its loaders must exist before the first level file is read.
    [ModuleInitializer]
    internal static void RegisterOnLoad() => RegisterLoaders();
#pragma warning restore CA2255
}
