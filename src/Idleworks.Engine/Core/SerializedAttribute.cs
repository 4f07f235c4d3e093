namespace Idleworks.Engine.Core;

/// <summary>
/// Marks a non-public field as kept data: cloning copies it and, unless it is <see cref="CloneOnly"/>, level data sets
/// it. Level data names it by its public name: the field's name without the leading underscore and with a capital first
/// letter ("_anchorMin" is "AnchorMin"), or <see cref="DataName"/> when that is given.
/// Public instance fields are level data under their own names without it, unless marked <see cref="NonSerializedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute
{
    public SerializedAttribute()
    {
    }

    public SerializedAttribute(string dataName) => DataName = dataName;

    /// <summary>The name level data uses, when it is not the one derived from the field's name.</summary>
    public string? DataName { get; }

    /// <summary>Internal state a copy must carry but level data never sets (and so never shows).</summary>
    public bool CloneOnly { get; init; }
}
