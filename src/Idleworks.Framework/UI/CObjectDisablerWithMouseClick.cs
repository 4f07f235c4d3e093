
namespace Idleworks.Framework.UI;

/// <summary>Hides its own object at the next tap or click.</summary>
public class CObjectDisablerWithMouseClick : Component
{
    protected override void OnFrame()
    {
        if (EngineRuntime.Current.Input.PointerDown) Owner.SetActive(false);
    }
}
