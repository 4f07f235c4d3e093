namespace Idleworks.Framework.App;

/// <summary>The operation a gate applies to the value that passes it.</summary>
public enum EMathOperator
{
    Division = 0,
    Multiply = 1,
    Addition = 2,
    Substraction = 3,
}
