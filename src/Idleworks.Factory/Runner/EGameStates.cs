namespace Idleworks.Factory.Runner;

/// <summary>The steps of the sample throwing level.</summary>
public enum EGameStates
{
    Init = 0,
    ThrowObjects = 1,
    EndGameWithSuccess = 2,
    EndGameWithFailure = 3,
    EndGame = 4,
}
