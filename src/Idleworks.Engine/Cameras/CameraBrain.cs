namespace Idleworks.Engine.Cameras;

/// <summary>
/// Drives the <see cref="SceneCamera"/> on its object from the live virtual camera: the active top-level virtual camera
/// with the highest priority (the most recently enabled on a tie). A change of camera blends over
/// <see cref="DefaultBlendSeconds"/> of scaled time with an ease-in-out weight; 0 cuts. Runs after every other late
/// step so that targets, offsets and routines of the frame are already applied.
/// </summary>
[ExecutionOrder(10000)]
public sealed class CameraBrain : Component
{
    public float DefaultBlendSeconds = 2f;

    readonly CameraBlend _blend = new();
    CameraState _output = new(default, System.Numerics.Quaternion.Identity, CameraLens.Default);
    bool _hasOutput;

    /// <summary>The camera shown (blended into) now; null when no virtual camera is active.</summary>
    public VirtualCameraBase? ActiveCamera { get; private set; }

    public bool IsBlending => _blend.IsActive;

    /// <summary>The camera being blended away from, while a blend runs.</summary>
    public VirtualCameraBase? BlendingFrom => _blend.From;

    /// <summary>The state given to the main camera by the last update.</summary>
    public CameraState OutputState => _output;

    public SceneCamera? OutputCamera => GetComponent<SceneCamera>();

    internal bool IsShowing(VirtualCameraBase cam) => IsActiveAndEnabled && (cam == ActiveCamera || cam == _blend.From);

    protected internal override void OnEnabled() => CameraRegistry.Current.Add(this);

    protected internal override void OnDisabled() => CameraRegistry.Current.Remove(this);

    protected internal override void OnLateFrame() => ManualUpdate(EngineTime.Delta);

    /// <summary>Picks the live camera and moves the main camera; the late step calls it every frame.</summary>
    public void ManualUpdate(float deltaTime)
    {
        var pick = ChooseCamera();
        if (pick != ActiveCamera)
        {
            if (ActiveCamera != null && _hasOutput)
                _blend.Start(ActiveCamera.IsActiveAndEnabled ? ActiveCamera : null, _output, DefaultBlendSeconds);
            else _blend.Cancel();
            ActiveCamera = pick;
        }
        if (pick == null) return;
        pick.UpdateCameraState(deltaTime);
        _output = _blend.Evaluate(pick.State, deltaTime);
        _hasOutput = true;
        OutputCamera?.ApplyState(_output);
    }

    VirtualCameraBase? ChooseCamera()
    {
        var cams = CameraRegistry.Current.VirtualCameras;
        VirtualCameraBase? best = null;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (!c.IsActiveAndEnabled || c.ParentGroup != null) continue;
            if (best == null || c.Priority > best.Priority ||
                (c.Priority == best.Priority && c.ActivationSequence > best.ActivationSequence))
                best = c;
        }
        return best;
    }
}
