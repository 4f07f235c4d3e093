
namespace Idleworks.Framework.UI;

/// <summary>Receives the end event of the fail panel's clip; nothing follows a fail.</summary>
public class CGameEndWithFailAnimationEventListner : Component
{
    public void OnAnimationFinished()
    {
    }
}
