namespace Idleworks.Engine.Cameras;

/// <summary>
/// The cameras and virtual cameras that are active and enabled in the running runtime, so that the main camera and
/// the brain's candidates are found without searching the scene every frame.
/// </summary>
public sealed class CameraRegistry : IRuntimeSystem
{
    internal readonly List<SceneCamera> Cameras = new(4);
    internal readonly List<VirtualCameraBase> VirtualCameras = new(16);
    internal readonly List<CameraBrain> Brains = new(2);
    long _activationSequence;

    public static CameraRegistry Current => EngineRuntime.Current.GetSystem<CameraRegistry>();

    public IReadOnlyList<SceneCamera> ActiveCameras => Cameras;
    public IReadOnlyList<VirtualCameraBase> ActiveVirtualCameras => VirtualCameras;

    internal void Add(SceneCamera camera)
    {
        if (!Cameras.Contains(camera)) Cameras.Add(camera);
    }

    internal void Remove(SceneCamera camera) => Cameras.Remove(camera);

    internal void Add(VirtualCameraBase camera)
    {
        camera.ActivationSequence = ++_activationSequence;
        if (!VirtualCameras.Contains(camera)) VirtualCameras.Add(camera);
    }

    internal void Remove(VirtualCameraBase camera) => VirtualCameras.Remove(camera);

    internal void Add(CameraBrain brain)
    {
        if (!Brains.Contains(brain)) Brains.Add(brain);
    }

    internal void Remove(CameraBrain brain) => Brains.Remove(brain);

    /// <summary>The first active camera tagged "MainCamera"; without one, the first active camera; null when there is none.</summary>
    public SceneCamera? FindMain()
    {
        SceneCamera? first = null;
        for (int i = 0; i < Cameras.Count; i++)
        {
            var c = Cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c.Owner.CompareTag(SceneCamera.MainCameraTag)) return c;
            first ??= c;
        }
        return first;
    }
}
