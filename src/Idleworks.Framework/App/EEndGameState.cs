namespace Idleworks.Framework.App;

/// <summary>The outcome of a round, set by whoever decides it.</summary>
public enum EEndGameState
{
    YetUndetermined = 0,
    Win = 1,
    Fail = 2,
    Draw = 3,
}
