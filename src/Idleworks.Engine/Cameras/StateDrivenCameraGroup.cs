namespace Idleworks.Engine.Cameras;

/// <summary>One entry of a <see cref="StateDrivenCameraGroup"/>: while the animator plays <see cref="State"/>, show <see cref="Camera"/>.</summary>
public sealed class StateCameraBinding
{
    public string State = "";
    public VirtualCameraBase? Camera;
}

/// <summary>
/// A camera group whose live child follows the state an animator plays (the milking close-ups switch by playing
/// states "Camera1".."Camera4"): the first binding whose state is playing and whose camera is active wins; when none
/// matches, the first active child is shown. The state is read from <see cref="AnimatorComponent"/> (an
/// <see cref="IAnimatorStateSource"/>) on layer <see cref="AnimatorLayer"/>, or, when that is not set, from the first
/// such component on this object.
/// </summary>
public sealed class StateDrivenCameraGroup : CameraGroupBase
{
    public List<StateCameraBinding> Bindings = new();

    /// <summary>The animator to follow; a component that is not an <see cref="IAnimatorStateSource"/> is ignored.</summary>
    public Component? AnimatorComponent;

    public int AnimatorLayer;

    /// <summary>The state name the group reacts to now, or null when it has no animator or none plays.</summary>
    public string? CurrentStateName
    {
        get
        {
            if (AnimatorComponent is IAnimatorStateSource configured && !AnimatorComponent.IsDestroyed)
                return configured.GetCurrentStateName(AnimatorLayer);
            return GetComponent<IAnimatorStateSource>()?.GetCurrentStateName(AnimatorLayer);
        }
    }

    protected override VirtualCameraBase? ChooseChild(IReadOnlyList<VirtualCameraBase> children)
    {
        var state = CurrentStateName;
        if (state != null)
        {
            for (int i = 0; i < Bindings.Count; i++)
            {
                var b = Bindings[i];
                if (b.State == state && IsUsable(b.Camera)) return b.Camera;
            }
        }
        for (int i = 0; i < children.Count; i++)
            if (IsUsable(children[i])) return children[i];
        return null;
    }
}
