/*
 * Steps a small state machine once per update, from Idle through growing, waiting and cutting back
 * to Idle. StartExtrude and StartCut only raise flags, which the Idle and Extuded states consume,
 * and the three callbacks report when the rope is full, when the cut begins and when the piece is
 * ready. CurrentDistance is the rope's present length and survives the cycle, so after a cut the
 * rope grows on from CutStartDistanceMeter. Returning to Idle does not clear the cut piece; the
 * owner does that through RemoveCutMesh.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Factory.Machines;

/// <summary>Where an extrusion is in its cycle. <see cref="Wait"/> is never entered.</summary>
public enum ESplineMeshExtruderState
{
    Idle = 0,
    Extruding = 1,
    Extuded = 2,
    CutStart = 3,
    CutEnd = 4,
    GetCutItem = 5,
    Wait = 6,
}

/// <summary>
/// Grows a rope of dough along <see cref="FullPath"/> and cuts its tail off: the rope's own spline and the cut piece's
/// spline are rebuilt from the full path, and their meshes follow. The cut piece counts as ready once its mesh exists.
/// </summary>
public class CSplineMeshExtruder : CJobBase
{
    const float CutItemWaitSec = 0.2f;

    public float GenerationSpeedMetersPerSec = 1f;
    public Spline? FullPath;
    public Spline? CurrentPath;
    public Spline? CutPath;
    public SplineMesh? mPathGenerator;
    public SplineMesh? mCutGenerator;
    public float DeltaDist = 0.1f;
    public float CutStartDistanceMeter;
    [NonSerialized] public ESplineMeshExtruderState SplineMeshExtruderState = ESplineMeshExtruderState.Idle;
    [NonSerialized] public float CurrentDistance;
    [NonSerialized] public bool ShouldExturede;
    [NonSerialized] public bool ShouldCut;
    [NonSerialized] public SceneObject? CutItem;
    [NonSerialized] public float CutMeshRefTimeSec;
    [NonSerialized] public Action<CSplineMeshExtruder>? OnMeshCuttable;
    [NonSerialized] public Action<CSplineMeshExtruder>? OnMeshCutStart;
    [NonSerialized] public Action<SceneObject>? OnMeshCut;
    [NonSerialized] public float MachineOperationScale = 1f;

    /// <summary>
    /// A call made outside Idle is kept until the machine is next Idle, and several such calls
    /// count as one.
    /// </summary>
    public void StartExtrude() => ShouldExturede = true;
    public void StartCut() => ShouldCut = true;
    public void SetMachineOperationScale(float val) => MachineOperationScale = val;
    public bool CanCutable() => SplineMeshExtruderState == ESplineMeshExtruderState.Extuded;

    public override void OnUpdate()
    {
        base.OnUpdate();
        switch (SplineMeshExtruderState)
        {
            case ESplineMeshExtruderState.Idle:
                if (!ShouldExturede) break;
                ShouldExturede = false;
                SplineMeshExtruderState = ESplineMeshExtruderState.Extruding;
                break;
            case ESplineMeshExtruderState.Extruding:
            {
                float length = FullPath?.Length ?? 0f;
                // Capped at the path's length. With a 1 m path cut at 0.6 m, a speed of 1 and a
                // scale of 1, the first rope takes about 1 s and later ones about 0.4 s; without a
                // FullPath the length is 0.
                CurrentDistance = Math.Min(CurrentDistance + DeltaTimeSec * GenerationSpeedMetersPerSec * MachineOperationScale, length);
                Rebuild(CurrentPath, 0f, CurrentDistance);
                CreateMesh();
                if (CurrentDistance >= length)
                {
                    // The state is set after the callback, which may already call StartCut; the
                    // flag then waits for the Extuded state.
                    OnMeshCuttable?.Invoke(this);
                    SplineMeshExtruderState = ESplineMeshExtruderState.Extuded;
                }
                break;
            }
            case ESplineMeshExtruderState.Extuded:
                if (!ShouldCut) break;
                ShouldCut = false;
                SplineMeshExtruderState = ESplineMeshExtruderState.CutStart;
                break;
            case ESplineMeshExtruderState.CutStart:
                // Both pieces are taken from FullPath, so shortening CurrentPath does not affect
                // the tail. Their meshes follow on the next update, in CutEnd.
                Rebuild(CutPath, CutStartDistanceMeter, FullPath?.Length ?? 0f);
                CurrentDistance = CutStartDistanceMeter;
                Rebuild(CurrentPath, 0f, CutStartDistanceMeter);
                OnMeshCutStart?.Invoke(this);
                SplineMeshExtruderState = ESplineMeshExtruderState.CutEnd;
                break;
            case ESplineMeshExtruderState.CutEnd:
                CreateCutMesh();
                CreateMesh();
                CutMeshRefTimeSec = EngineTime.Now;
                SplineMeshExtruderState = ESplineMeshExtruderState.GetCutItem;
                break;
            case ESplineMeshExtruderState.GetCutItem:
                if (EngineTime.Now - CutMeshRefTimeSec <= CutItemWaitSec) break;
                // An empty mesh leads back to CutStart, which builds the piece again, so
                // OnMeshCutStart can fire more than once for one cut.
                if (mCutGenerator != null && !mCutGenerator.Mesh.IsEmpty)
                {
                    CutItem = mCutGenerator.Owner;
                    OnMeshCut?.Invoke(CutItem);
                    SplineMeshExtruderState = ESplineMeshExtruderState.Idle;
                }
                else SplineMeshExtruderState = ESplineMeshExtruderState.CutStart;
                break;
        }
    }

    /// <summary>
    /// Clears <paramref name="path"/> and gives it points of the full path every <see cref="DeltaDist"/> from
    /// <paramref name="from"/> onward, the last exactly at <paramref name="to"/>.
    /// </summary>
    void Rebuild(Spline? path, float from, float to)
    {
        if (path == null || FullPath == null) return;
        path.ClearPoints();
        // A zero or negative DeltaDist would keep the loop below from ending, so 0.1 is used
        // instead.
        float step = DeltaDist > 1e-4f ? DeltaDist : 0.1f;
        // The point at from is not added. From 0 to 0.25 with a step of 0.1 gives 0.1, 0.2 and
        // 0.25; a span no longer than one step gives the single point at to.
        for (float d = from + step; d < to; d += step) path.AddPoint(FullPath.PositionAtDistance(d));
        path.AddPoint(FullPath.PositionAtDistance(to));
    }

    public void RemoveCutMesh()
    {
        CutPath?.ClearPoints();
        mCutGenerator?.Clear();
    }

    public void CreateMesh() => RebuildMesh(mPathGenerator);

    public void CreateCutMesh() => RebuildMesh(mCutGenerator);

    static void RebuildMesh(SplineMesh? generator)
    {
        if (generator == null) return;
        // Fewer than two points make no line to build along, so the old mesh is cleared rather
        // than left showing.
        if (generator.Path == null || generator.Path.PointCount < 2) generator.Clear();
        else generator.Rebuild();
    }
}
