using System.Numerics;

namespace Idleworks.Factory.Machines;

/// <summary>Shows an extruder's rope as a shape stretched along the start of its path, as long as the rope is.</summary>
public class CRopeView : Component
{
    public CSplineMeshExtruder? Extruder;
    public Transform? Rope;

    Vector3 _rest;

    protected override void OnFirstFrame()
    {
        if (Rope != null) _rest = Rope.LocalScale;
    }

    protected override void OnLateFrame()
    {
        if (Extruder == null || Rope == null) return;
        float length = Extruder.SplineMeshExtruderState == ESplineMeshExtruderState.Idle ? 0f : Extruder.CurrentDistance;
        Rope.Owner.SetActive(length > 0.01f);
        Rope.LocalScale = new Vector3(_rest.X, _rest.Y, Math.Max(length, 0.01f));
    }
}
