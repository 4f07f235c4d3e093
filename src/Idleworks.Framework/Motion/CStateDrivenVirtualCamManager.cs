using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>The cameras of a state-driven camera group, by number.</summary>
public enum ECameraIndex
{
    Camera1 = 1,
    Camera2 = 2,
    Camera3 = 3,
    Camera4 = 4,
}

/// <summary>
/// Switches among up to four cameras of a state-driven camera group by playing the animator states "Camera1" to
/// "Camera4" on the group's animator, moves the round controller's shaker to the new camera and announces the switch.
/// In developer mode P switches to camera 2 and O back to camera 1.
/// </summary>
public class CStateDrivenVirtualCamManager : Component
{
    /// <summary>The game's event key announcing a camera switch.</summary>
    public const int OnCameraChange = 105;

    static readonly string[] StateNames = { "Camera1", "Camera2", "Camera3", "Camera4" };

    static readonly SingletonSlot<CStateDrivenVirtualCamManager> s_instance = new();

    public static CStateDrivenVirtualCamManager? Instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    [NonSerialized] public StateAnimator? mAnimator;

    /// <summary>Entry k - 1 is camera number k.</summary>
    public List<VirtualCameraBase> VirtualCamCameras = new();

    [NonSerialized] public ECameraIndex CameraNo = ECameraIndex.Camera1;

    protected override void OnCreated()
    {
        s_instance.Claim(this);
        mAnimator = GetComponent<StateAnimator>();
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    protected override void OnFrame()
    {
        if (!EngineRuntime.IsDeveloperMode) return;
        var input = EngineRuntime.Current.Input;
        if (input.IsKeyPressed(Key.P)) SwitchCamera(ECameraIndex.Camera2);
        else if (input.IsKeyPressed(Key.O)) SwitchCamera(ECameraIndex.Camera1);
    }

    /// <summary>
    /// Shows camera <paramref name="camera_no"/>. Numbers start at 1: a lower one names no camera and is refused with an
    /// error. A number beyond the list is still announced and played, but leaves the shaker where it is.
    /// </summary>
    public void SwitchCamera(ECameraIndex camera_no)
    {
        if ((int)camera_no < 1)
        {
            Log.Error("SwitchCamera: camera numbers start at 1, not " + (int)camera_no);
            return;
        }
        CameraNo = camera_no;
        CSOA.Publish(OnCameraChange, new CObserverArgs());
        int index = (int)camera_no - 1;
        var round = CGameManagerBase.Instance;
        if (index < VirtualCamCameras.Count && Exists(round) && Exists(round!.CameraShaker))
            round.CameraShaker!.SetVirtualCamExternal(VirtualCamCameras[index]);
        if (index < StateNames.Length) mAnimator?.Play(StateNames[index]);
    }

    public ECameraIndex GetCurrentCameraNo() => CameraNo;

    public ClearShotCameraGroup? GetCurrentCamera()
    {
        int index = (int)CameraNo - 1;
        return index >= 0 && index < VirtualCamCameras.Count ? VirtualCamCameras[index] as ClearShotCameraGroup : null;
    }
}
