namespace Idleworks.Framework.App;

/// <summary>An area of a runner level that is closed in play: its object switches itself off before its first frame.</summary>
public class CBlockedArea : Component
{
    protected override void OnFirstFrame() => Owner.SetActive(false);
}
