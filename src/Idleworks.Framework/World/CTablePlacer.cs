namespace Idleworks.Framework.World;

/// <summary>A placer that puts every item at the base's fixed point.</summary>
public class CTablePlacer : CObjectPlacerBase
{
}
