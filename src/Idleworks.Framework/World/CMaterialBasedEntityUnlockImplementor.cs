namespace Idleworks.Framework.World;

/// <summary>A target that stays visible and changes from a locked to an open material.</summary>
public class CMaterialBasedEntityUnlockImplementor : CEntityUnlockImplementorBase
{
    [NonSerialized] public Renderer[] mRenderers = Array.Empty<Renderer>();
    public Material? ActiveMaterial;
    public Material? PassiveMaterial;

    /// <summary>Collects the renderers of the target that are active now; an inactive target yields none.</summary>
    public override void Init(SceneObject go) => mRenderers = go.GetComponentsInChildren<Renderer>(false);

    public override void SetActive(SceneObject go, bool is_unlocked)
    {
        foreach (var r in mRenderers) r.SharedMaterial = is_unlocked ? ActiveMaterial : PassiveMaterial;
    }
}
