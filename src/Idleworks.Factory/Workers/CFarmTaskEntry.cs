using Idleworks.Framework.World;

namespace Idleworks.Factory.Workers;

/// <summary>One stop of the mocha bot: whether it milks there, and which of the mocha line's inputs make it skip the stop.</summary>
public class CFarmTaskEntry
{
    public CEntityBase? Entity;
    public EMarkerMode MarkerMode;
    public int MarkerNo;
    public bool MilkingEnabled;
    public bool IsChocolateWp;
    public bool IsCocoaWp;
}
