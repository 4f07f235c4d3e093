namespace Idleworks.Engine.Cameras;

/// <summary>
/// A camera the <see cref="CameraBrain"/> can put the main camera on: a plain <see cref="VirtualCamera"/> or a group
/// that picks one of its child cameras. Among the active top-level ones (those not under a group) the brain takes the
/// highest <see cref="Priority"/>, the most recently enabled on a tie.
/// </summary>
public abstract class VirtualCameraBase : Component
{
    public int Priority = 10;

    internal long ActivationSequence;

    /// <summary>The pose and lens computed by the last <see cref="UpdateCameraState"/>.</summary>
    public CameraState State { get; protected set; } = new(default, System.Numerics.Quaternion.Identity, CameraLens.Default);

    /// <summary>Computes <see cref="State"/> for this frame; called by the brain (or the group above) while live.</summary>
    public abstract void UpdateCameraState(float deltaTime);

    /// <summary>The group this camera belongs to, or null for a top-level camera.</summary>
    public CameraGroupBase? ParentGroup
    {
        get
        {
            var p = _owner?.Transform.Parent;
            return p?.Owner.GetComponent<CameraGroupBase>();
        }
    }

    /// <summary>True while a brain shows this camera, alone or as one side of a blend.</summary>
    public bool IsLive
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var group = ParentGroup;
            if (group != null) return group.IsLive && group.IsChildLive(this);
            var brains = CameraRegistry.Current.Brains;
            for (int i = 0; i < brains.Count; i++)
                if (brains[i].IsShowing(this)) return true;
            return false;
        }
    }

    protected internal override void OnEnabled() => CameraRegistry.Current.Add(this);

    protected internal override void OnDisabled() => CameraRegistry.Current.Remove(this);
}
