namespace Idleworks.Engine.Core;

/// <summary>
/// Marks a non-public field as level data: the loader fills it and cloning copies it.
/// Public instance fields are level data without it, unless marked <see cref="NonSerializedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute
{
}
