namespace Idleworks.Engine.Core;

/// <summary>
/// Orders a component type's life-cycle calls against other types: lower orders run first, the default is 0.
/// Within one order, components run in the order they were created.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
