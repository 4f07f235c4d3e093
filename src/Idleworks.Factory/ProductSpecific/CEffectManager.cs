using Idleworks.Framework.Motion;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>The game's effect manager; it adds the coin that the money generator throws.</summary>
public class CEffectManager : CEffectManagerBase
{
    static readonly SingletonSlot<CEffectManager> s_instance = new();
    public static CEffectManager? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public SceneObject? FlyableCoin;

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        s_instance.Release(this);
    }
}
