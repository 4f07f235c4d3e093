namespace Idleworks.Factory.Tutorial;

/// <summary>Leads the new player to the first factory's unlock zone; completes when that zone is bought.</summary>
public class CUnlockFirstFactroy : CVisitLocationTutorial
{
}
