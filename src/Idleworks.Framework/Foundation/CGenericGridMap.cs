using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// A rectangular grid over the ground plane from <see cref="LeftCorner"/> (smallest x and z): rows stacked along z,
/// columns side by side along x. Positions on the far edges are off the grid; y is ignored. The corner and extent can
/// come from the collider on the same object.
/// </summary>
public class CGenericGridMap : Component, IGenericMap
{
    public bool ForceInitParametersFromAttachedColliderBound;
    public Vector3 LeftCorner;
    public float WidthMeter;
    public float HeightMeter;
    public int RowCount;
    public int ColCount;
    [NonSerialized] public float RowStepSizeMeter;
    [NonSerialized] public float ColStepSizeMeter;

    protected override void OnCreated() => Init();

    public virtual void Init()
    {
        if (ForceInitParametersFromAttachedColliderBound && TryGetAttachedColliderBounds(out var bounds))
        {
            LeftCorner = bounds.Center - bounds.Size / 2f;
            WidthMeter = bounds.Size.X;
            HeightMeter = bounds.Size.Z;
        }
        RowStepSizeMeter = HeightMeter / RowCount;
        ColStepSizeMeter = WidthMeter / ColCount;
    }

    /// <summary>
    /// The world bounds of the collider on this object. Asked for bounds without a collider, the grid keeps the
    /// level-data corner and extent and says so.
    /// </summary>
    protected virtual bool TryGetAttachedColliderBounds(out BoundingBox bounds)
    {
        var collider = GetComponent<Collider>();
        if (collider == null)
        {
            Log.Warning("CGenericGridMap on " + Name + " has no collider to take its bounds from; the configured corner and extent are kept");
            bounds = default;
            return false;
        }
        bounds = collider.WorldBounds;
        return true;
    }

    public virtual bool PosToIndex(Vector3 pos, out CGenericMapIndex index)
    {
        index = new CGenericMapIndex();
        if (pos.X < LeftCorner.X || pos.Z < LeftCorner.Z) return false;
        int row = (int)((pos.Z - LeftCorner.Z) / RowStepSizeMeter);
        int col = (int)((pos.X - LeftCorner.X) / ColStepSizeMeter);
        if (row >= RowCount || col >= ColCount) return false;
        index.Row = row;
        index.Col = col;
        return true;
    }

    /// <summary>The minimum corner of the cell, at the grid's height.</summary>
    public virtual Vector3 IndexToPos(CGenericMapIndex index) =>
        new(LeftCorner.X + ColStepSizeMeter * index.Col, LeftCorner.Y, LeftCorner.Z + RowStepSizeMeter * index.Row);

    public virtual float GetWidthMeter() => WidthMeter;
    public virtual float GetHeightMeter() => HeightMeter;
    public virtual int GetRowCount() => RowCount;
    public virtual int GetColumnCount() => ColCount;
    public virtual float GetRowStepSizeMeter() => RowStepSizeMeter;
    public virtual float GetColStepSizeMeter() => ColStepSizeMeter;
}
