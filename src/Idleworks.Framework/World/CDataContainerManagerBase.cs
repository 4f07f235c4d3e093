
namespace Idleworks.Framework.World;

/// <summary>The scene's money templates, shared by the money piles and the HUD.</summary>
public class CDataContainerManagerBase : Component
{
    public SceneObject? TextRewardForAnimatedScatteredMoney;
    public SceneObject? MoneyTemplate;

    /// <summary>The note shown while the global earning multiplier is above 1.</summary>
    public SceneObject? UpgradedMoneyTemplate;

    static readonly SingletonSlot<CDataContainerManagerBase> s_instance = new();

    public static CDataContainerManagerBase? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    protected override void OnCreated()
    {
        s_instance.Claim(this);
    }

    protected override void OnDestroyed() => s_instance.Release(this);
}
