
namespace Idleworks.Framework.World;

/// <summary>The scene's money templates, shared by the money piles and the HUD.</summary>
public class CDataContainerManagerBase : Component
{
    public SceneObject? TextRewardForAnimatedScatteredMoney;
    public SceneObject? MoneyTemplate;

    /// <summary>The note shown while the global earning multiplier is above 1.</summary>
    public SceneObject? UpgradedMoneyTemplate;

    public static CDataContainerManagerBase? Instance;

    protected override void OnCreated()
    {
        Instance = this;
    }
}
