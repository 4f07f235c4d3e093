namespace Idleworks.Engine.Cameras;

/// <summary>
/// A virtual camera made of the virtual cameras on its direct child objects: it shows one of them, its live child, and
/// blends over <see cref="BlendSeconds"/> when it changes its pick.
/// </summary>
public abstract class CameraGroupBase : VirtualCameraBase
{
    public float BlendSeconds = 0.5f;

    readonly List<VirtualCameraBase> _children = new(4);
    readonly CameraBlend _blend = new();
    VirtualCameraBase? _live;

    /// <summary>The virtual cameras on the direct children, in sibling order (active or not).</summary>
    public IReadOnlyList<VirtualCameraBase> ChildCameras
    {
        get
        {
            RefreshChildren();
            return _children;
        }
    }

    /// <summary>The child shown now: the last pick, or what the group would pick when it has not run yet.</summary>
    public VirtualCameraBase? LiveChild
    {
        get
        {
            if (_live != null && _live.IsActiveAndEnabled) return _live;
            RefreshChildren();
            return ChooseChild(_children);
        }
    }

    public bool IsBlending => _blend.IsActive;

    internal bool IsChildLive(VirtualCameraBase child) => child == LiveChild || child == _blend.From;

    /// <summary>Picks the child to show from <paramref name="children"/> (sibling order); null shows the group's own pose.</summary>
    protected abstract VirtualCameraBase? ChooseChild(IReadOnlyList<VirtualCameraBase> children);

    void RefreshChildren()
    {
        _children.Clear();
        if (_owner == null) return;
        var kids = _owner.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var cam = kids[i].Owner.GetComponent<VirtualCameraBase>();
            if (cam != null) _children.Add(cam);
        }
    }

    public override void UpdateCameraState(float deltaTime)
    {
        RefreshChildren();
        var pick = ChooseChild(_children);
        if (pick != _live)
        {
            if (_live != null) _blend.Start(_live.IsActiveAndEnabled ? _live : null, State, BlendSeconds);
            _live = pick;
        }
        if (pick == null)
        {
            _blend.Cancel();
            State = new CameraState(Transform.Position, Transform.Rotation, CameraLens.Default);
            return;
        }
        pick.UpdateCameraState(deltaTime);
        State = _blend.Evaluate(pick.State, deltaTime);
    }

    protected static bool IsUsable(VirtualCameraBase? cam) => cam != null && cam.IsActiveAndEnabled;
}
