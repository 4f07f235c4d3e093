namespace Idleworks.Framework.World;

/// <summary>A listener of a belt's trigger zones.</summary>
public delegate void SplineTriggerDelegate(CSplineCarrierTrigger trigger, CStackabeObjectBase obj);

/// <summary>A trigger zone along a belt that reports the belt's items passing through it.</summary>
public class CSplineCarrierTrigger : Component, ITriggerListener
{
    public enum ESplineCarrierTrigger
    {
        Idle = 0,
        Entered = 1,
        Stayed = 2,
        Exit = 3,
    }

    /// <summary>The belt this zone reports to (it hides the component's own object, which this type reaches as base.Owner).</summary>
    public new CSplineObjectCarrier? Owner;
    public int Key;

    public void OnTriggerEntered(Collider other)
    {
        var item = other.Owner.GetComponent<CStackabeObjectBase>();
        if (item != null && Owner != null) Owner.OnSplineTriggerEntered(this, item);
    }
}
