/*
 * Publishes the live level manager through a static slot, claimed on creation and released on
 * destruction, each time after the base hook has run, so readers must be ready for null.
 */
using Idleworks.Framework.App;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>The factory game's level manager.</summary>
public class CProductSpecificLevelManager : CLevelManagerBase
{
    static readonly SingletonSlot<CProductSpecificLevelManager> s_instance = new();
    public static CProductSpecificLevelManager? ProductSpecificLevelManagerInstance { get => s_instance.Value; set => s_instance.Value = value; }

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
