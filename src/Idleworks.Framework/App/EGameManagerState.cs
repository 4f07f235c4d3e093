namespace Idleworks.Framework.App;

/// <summary>States of the round controller.</summary>
public enum EGameManagerState
{
    Wait = 0,
    Init = 1,
    WaitTabToStartInInstantMode = 2,
    Prerun = 3,
    Run = 4,
    EndRequest = 5,
    Ending = 6,
    Ended = 7,
}
