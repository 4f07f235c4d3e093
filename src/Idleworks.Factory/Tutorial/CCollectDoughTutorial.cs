namespace Idleworks.Factory.Tutorial;

/// <summary>A plain visit step to where dough is collected.</summary>
public class CCollectDoughTutorial : CVisitLocationTutorial
{
}
