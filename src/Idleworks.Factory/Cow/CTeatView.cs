namespace Idleworks.Factory.Cow;

/// <summary>
/// Draws a teat where its particle group is: the window draws shapes, not particles, so a teat's model follows the
/// mean of its group every frame and shows the pull of the milking drag.
/// </summary>
public class CTeatView : Component
{
    public CPariticleGrabIF? Grab;
    public int GroupIndex;

    protected override void OnLateFrame()
    {
        if (Grab != null) Transform.Position = Grab.GetParticleWorldPosition(GroupIndex);
    }
}
