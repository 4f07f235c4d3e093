using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.UI;

/// <summary>A job on the HUD's shop button; it counts its steps and leaves its red dot to the level data.</summary>
public class CShopButtonButtonUIController : CJobBase
{
    public SceneObject? RedDot;
    [NonSerialized] public int UpdateCount;

    public override void OnUpdate()
    {
        base.OnUpdate();
        UpdateCount++;
        RefreshRedDot();
    }

    protected virtual void RefreshRedDot()
    {
    }
}
