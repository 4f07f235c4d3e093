namespace Idleworks.Engine.Cameras;

/// <summary>A camera group that shows its first active child camera, in sibling order.</summary>
public sealed class ClearShotCameraGroup : CameraGroupBase
{
    protected override VirtualCameraBase? ChooseChild(IReadOnlyList<VirtualCameraBase> children)
    {
        for (int i = 0; i < children.Count; i++)
            if (IsUsable(children[i])) return children[i];
        return null;
    }
}
