namespace Idleworks.Framework.World;

/// <summary>How an unlock zone's target looks while locked and once open: by default hidden, then shown.</summary>
public class CEntityUnlockImplementorBase : Component
{
    public virtual void Init(SceneObject go) { }

    public virtual void SetActive(SceneObject go, bool is_unlocked) => go.SetActive(is_unlocked);
}
