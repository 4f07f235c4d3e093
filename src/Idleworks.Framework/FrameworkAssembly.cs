namespace Idleworks.Framework;

/// <summary>Names this assembly for the level-data loader, which resolves component types over the game's assemblies.</summary>
public static class FrameworkAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(FrameworkAssembly).Assembly;
}
