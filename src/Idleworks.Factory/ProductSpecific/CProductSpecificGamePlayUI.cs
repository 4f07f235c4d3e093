using Idleworks.Framework.UI;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>The factory game's HUD.</summary>
public class CProductSpecificGamePlayUI : CGameplayUIBase
{
    static readonly SingletonSlot<CProductSpecificGamePlayUI> s_instance = new();
    public static CProductSpecificGamePlayUI? ProductSpecificGamePlayUIInstance { get => s_instance.Value; set => s_instance.Value = value; }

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
