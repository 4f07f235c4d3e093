/*
 * Reflects over a component type and caches the result, so that later lookups for the type skip
 * the reflection. EngineRuntime puts a component only into the passes whose flags are set here,
 * and ComponentPass sorts by Order.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Idleworks.Engine.Core;

/// <summary>What the runtime needs to know about a component type: its order and which hooks it overrides.</summary>
internal sealed class ComponentTypeInfo
{
    static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public readonly int Order;
    public readonly bool HasFirstFrame, HasFrame, HasFixed, HasLate;

    /// <summary><see cref="TriggerListener"/> and <see cref="CollisionListener"/> for the contact callbacks the type takes.</summary>
    public readonly int ContactListener;

    /// <summary>
    /// Separate bits, so a type with both interfaces holds 1 | 2 = 3.
    /// </summary>
    public const int TriggerListener = 1, CollisionListener = 2;

    ComponentTypeInfo(Type type)
    {
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
        HasFirstFrame = Overrides(type, nameof(Component.OnFirstFrame));
        HasFrame = Overrides(type, nameof(Component.OnFrame));
        HasFixed = Overrides(type, nameof(Component.OnFixedStep));
        HasLate = Overrides(type, nameof(Component.OnLateFrame));
        if (typeof(Physics.ITriggerListener).IsAssignableFrom(type)) ContactListener |= TriggerListener;
        if (typeof(Physics.ICollisionListener).IsAssignableFrom(type)) ContactListener |= CollisionListener;
    }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    /// <summary>
    /// Looks up the most derived parameterless method and traces it to its base definition. An
    /// override inherited from an intermediate class counts; a method that merely hides the hook
    /// does not, since its base definition lies outside Component.
    /// </summary>
    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
