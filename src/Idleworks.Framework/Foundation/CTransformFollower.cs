using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// Keeps its object at a world-space offset from a target. It moves after all frame updates, so it sees where the
/// target ended the frame. Rotation and scale are never changed.
/// </summary>
public class CTransformFollower : Component
{
    public SceneObject? TargetObject;
    public bool EnableFollowTranslation;
    /// <summary>Carried for level data; following rotation is not part of this component's behaviour.</summary>
    public bool EnableFollowRotation;
    public Vector3 TranslationOffset;

    protected override void OnLateFrame()
    {
        if (!EnableFollowTranslation || !SceneObject.Exists(TargetObject)) return;
        Transform.Position = TargetObject!.Transform.Position + TranslationOffset;
    }
}
