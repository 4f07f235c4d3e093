using Idleworks.Framework.App;

namespace Idleworks.Framework.UI;

/// <summary>Receives the end event of the win panel's clip and tells the application root.</summary>
public class CGameEndWithSuccessAnimationEventListner : Component
{
    public void OnAnimationFinished()
    {
        var app = CAppBase.Instance;
        if (Exists(app)) app!.OnGameEndWithSuccessAnimationFinished();
    }
}
