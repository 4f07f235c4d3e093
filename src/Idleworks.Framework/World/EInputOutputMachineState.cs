namespace Idleworks.Framework.World;

/// <summary>States of an input/output machine.</summary>
public enum EInputOutputMachineState
{
    Idle = 0,
    WaitInput = 1,
    PreCreateOutput = 2,
    CreateOutput = 3,
    PostCreateOutput = 4,
}
