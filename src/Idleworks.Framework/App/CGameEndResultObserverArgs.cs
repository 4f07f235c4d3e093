/*
 * Carries a round's result; CGameManagerBase.EndGame leaves both IsWin and IsFail false for an
 * undetermined end state.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>Payload of <see cref="CGameSubjects.GameEnded"/>.</summary>
public class CGameEndResultObserverArgs : CObserverArgs
{
    public bool IsWin;
    public bool IsFail;
    public bool IsDraw;
}
