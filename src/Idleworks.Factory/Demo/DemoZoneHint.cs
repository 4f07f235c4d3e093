using Idleworks.Framework.UI;

namespace Idleworks.Factory.Demo;

/// <summary>Shows the demo zone's off-screen arrow only while the zone is out of view.</summary>
public sealed class DemoZoneHint : Component
{
    CArrowTo? _arrow;

    protected override void OnFirstFrame() => _arrow = GetComponent<CArrowTo>();

    protected override void OnLateFrame()
    {
        var follower = _arrow?.OffScreenUI;
        follower?.SetVisible(follower.GetIsOffScreen());
    }
}
