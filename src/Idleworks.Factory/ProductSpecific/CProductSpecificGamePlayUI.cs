using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>The factory game's HUD.</summary>
public class CProductSpecificGamePlayUI : CGameplayUIBase
{
    static readonly SingletonSlot<CProductSpecificGamePlayUI> s_instance = new();
    public static CProductSpecificGamePlayUI? ProductSpecificGamePlayUIInstance { get => s_instance.Value; set => s_instance.Value = value; }

    /// <summary>The off-screen arrow template the off-screen pointers are cloned from.</summary>
    public SceneObject? OffScreenUITutorialArrow;

    /// <summary>The last created off-screen arrow.</summary>
    [NonSerialized] public COffScreenUIV2? CurrentOffSceenUI;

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

    /// <summary>A pooled off-screen arrow under the gameplay panel, stretched to fill it.</summary>
    public override SceneObject? CreateOffScreenUITutorialArrow()
    {
        var arrow = CEngineUtil.CloneFromPool(OffScreenUITutorialArrow, true);
        if (arrow == null) return null;
        CurrentOffSceenUI = arrow.GetComponent<COffScreenUIV2>();
        if (GamePlayPanel != null) arrow.Transform.SetParent(GamePlayPanel.Transform, false);
        arrow.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        var rect = arrow.GetComponent<UiRect>();
        if (rect != null) CRectTransformExtensions.ResetAllRectTransformProperties(rect);
        return arrow;
    }
}
