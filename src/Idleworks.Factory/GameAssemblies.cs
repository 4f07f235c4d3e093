using System.Reflection;

namespace Idleworks.Factory;

/// <summary>The assemblies whose component types level data may name: engine, framework and the factory game.</summary>
public static class GameAssemblies
{
    public static IReadOnlyList<Assembly> All { get; } = new[]
    {
        typeof(Idleworks.Engine.Core.Component).Assembly,
        Idleworks.Framework.FrameworkAssembly.Assembly,
        typeof(GameAssemblies).Assembly,
    };
}
