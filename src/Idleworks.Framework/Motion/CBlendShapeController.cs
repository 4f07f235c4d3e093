namespace Idleworks.Framework.Motion;

/// <summary>The blend-shape weights (0 to 100) of one mesh, by index.</summary>
public class CBlendShapeController : Component
{
    public BlendShapeWeights? SkinnedMesh;

    public void SetBlendWeight(int ind, float val) => SkinnedMesh?.SetWeight(ind, val);

    public int GetBlendShapeCount() => SkinnedMesh?.ShapeCount ?? 0;
}
