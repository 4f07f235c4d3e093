namespace Idleworks.Framework.World;

/// <summary>
/// The owner side of a belt: it decides when the belt may take an item, hands items over one at a time (objects that
/// carry a carryable item) and takes each back when it reaches its stop point.
/// </summary>
public interface ISplineObjectCarrierHostIF
{
    bool CanCarrierRun(CSplineObjectCarrier carrier);
    SceneObject? GetObjectFromHostToCarrier(CSplineObjectCarrier carrier);
    void OnObjectCarried(CSplineObjectCarrier carrier, SceneObject obj);
}
