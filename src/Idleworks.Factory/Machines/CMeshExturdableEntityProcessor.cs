using Idleworks.Framework.World;

namespace Idleworks.Factory.Machines;

/// <summary>A converting machine that extrudes before each output and relays the extruder's moments to its hooks.</summary>
public class CMeshExturdableEntityProcessor : CInputOutputMachineEntityProcessor
{
    [NonSerialized] public CSplineMeshExtruder? MeshExtureder;

    protected override void OnCreated()
    {
        base.OnCreated();
        MeshExtureder = GetComponent<CSplineMeshExtruder>();
        if (MeshExtureder == null) return;
        MeshExtureder.OnMeshCuttable = OnMeshCuttable;
        MeshExtureder.OnMeshCut = OnMeshCut;
        MeshExtureder.OnMeshCutStart = OnMeshCutStart;
    }

    public virtual void OnMeshCuttable(CSplineMeshExtruder extruder) { }
    public virtual void OnMeshCut(SceneObject obj) { }
    public virtual void OnMeshCutStart(CSplineMeshExtruder extruder) { }
}
