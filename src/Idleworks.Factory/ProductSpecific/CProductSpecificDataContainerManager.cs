/*
 * Holds the game's template objects and publishes itself through a singleton slot, claimed on
 * creation and released on destruction. Callers must allow for a null instance and for null
 * templates, since the level data may leave either out.
 */
using Idleworks.Framework.World;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>The game's templates beside the framework's money templates.</summary>
public class CProductSpecificDataContainerManager : CDataContainerManagerBase
{
    static readonly SingletonSlot<CProductSpecificDataContainerManager> s_instance = new();
    public static CProductSpecificDataContainerManager? ProductSpecificDataContainerManagerInstance { get => s_instance.Value; set => s_instance.Value = value; }

    public SceneObject? ArcadeIdleStone;
    public SceneObject? ConfettiBlast;
    public SceneObject? CashMoneyTemplate;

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
