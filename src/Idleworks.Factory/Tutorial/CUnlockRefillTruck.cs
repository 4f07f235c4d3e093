namespace Idleworks.Factory.Tutorial;

/// <summary>A plain visit step to the refill truck's zone.</summary>
public class CUnlockRefillTruck : CVisitLocationTutorial
{
}
