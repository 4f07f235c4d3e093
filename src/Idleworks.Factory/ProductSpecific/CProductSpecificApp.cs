using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Factory.ProductSpecific;

/// <summary>The factory game's application root.</summary>
public class CProductSpecificApp : CAppBase
{
    protected override void OnFirstFrame()
    {
        // The scene manager learns that the level scene runs only from here.
        HostLaunched();
        base.OnFirstFrame();
    }

    public override void OnNextLevelWithWithMultipliedCoinClicked() => base.OnNextLevelWithWithMultipliedCoinClicked();

    public override void UpdateObserver(CObserverArgs obj) => base.UpdateObserver(obj);
}
