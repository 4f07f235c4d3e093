
namespace Idleworks.Framework.UI;

/// <summary>Holds the off-screen follower on its object.</summary>
public class CTargetOffScreen : Component
{
    [NonSerialized] public COffScreenUIV2? OffScreenUI;

    protected override void OnCreated() => OffScreenUI = GetComponent<COffScreenUIV2>();
}
