
namespace Idleworks.Framework.UI;

/// <summary>A callback when a location indicator has finished its beats.</summary>
public delegate void OnLocationIndicationComplete();

/// <summary>One running location indicator: its job, its arrow and who to tell when it is done.</summary>
public class CLocationIndicatiorEntry
{
    public CLocationIndicatorJob? Job;
    public OnLocationIndicationComplete? CompleteCallback;
    public SceneObject? ClonedArrow;
}
