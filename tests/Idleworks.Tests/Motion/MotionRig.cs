using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.UI;
using Idleworks.Tests.Foundation;

namespace Idleworks.Tests.Motion;

/// <summary>
/// A running round on a 40 x 40 m walkable floor: the event system, the job runner, a round controller held in Run
/// with an on-screen joystick, and a camera rig (scene camera with a brain showing one virtual camera). The player is
/// made on demand and driven through the engine's input, frame by frame.
/// </summary>
internal sealed class MotionRig : IDisposable
{
    readonly FoundationRig _rig;

    public HeadlessHost Host => _rig.Host;
    public InputState Input => _rig.Host.Input;
    public LogCapture Logs => _rig.Logs;
    public TestGameManager Round => _rig.Game!;
    public COnScreenJoystick Joystick { get; }
    public VirtualCamera Camera { get; }
    public CameraBrain Brain { get; }

    public MotionRig()
    {
        _rig = FoundationRig.Create();
        Host.FrameDelta = 1f / 60f;
        Round.SetState(EGameManagerState.Run);
        var floor = new SceneObject("Floor");
        floor.SetActive(false);
        floor.AddComponent<NavSurface>().Size = new Vector3(40f, 0f, 40f);
        floor.SetActive(true);
        Joystick = new SceneObject("Joystick").AddComponent<COnScreenJoystick>();
        Round.Joystick = Joystick;

        var view = new SceneObject("Main Camera") { Tag = SceneCamera.MainCameraTag };
        view.AddComponent<SceneCamera>();
        Brain = view.AddComponent<CameraBrain>();
        Round.mVirtualCamBrain = Brain;
        var vcam = new SceneObject("Virtual Camera");
        Camera = vcam.AddComponent<VirtualCamera>();
        vcam.AddComponent<VirtualCameraFollow>();
        vcam.AddComponent<VirtualCameraAim>();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>A player at <paramref name="position"/>: agent, motion controller and joystick driver, set up before they start.</summary>
    public CNavMeshDriver MakePlayer(Vector3 position, Action<CNavMeshDriver>? setup = null)
    {
        var o = new SceneObject("Player");
        o.SetActive(false);
        o.Transform.Position = position;
        var agent = o.AddComponent<NavAgent>();
        agent.Speed = 10f;
        agent.Radius = 0.5f;
        o.AddComponent<CNavmeshBasedMotionController>();
        var driver = o.AddComponent<CNavMeshDriver>();
        setup?.Invoke(driver);
        o.SetActive(true);
        Host.Step();
        return driver;
    }

    public CCamLookManager MakeLookManager() => new SceneObject("Looks").AddComponent<CCamLookManager>();

    public void Frames(int count) => Host.StepFrames(count);

    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>The player's hands: keys, mouse and fingers, reported to the next frame as the window reports them.</summary>
    public InputDriver Drive => Host.Drive;

    /// <summary>Holds or lets go of keys; they stay as set until changed.</summary>
    public void Keys(bool held, params Key[] keys)
    {
        foreach (var k in keys)
        {
            if (held) Drive.KeyDown(k);
            else Drive.KeyUp(k);
        }
    }

    /// <summary>A mouse drag: pressed at <paramref name="from"/> for a frame, then held at <paramref name="to"/>.</summary>
    public void BeginDrag(Vector2 from, Vector2 to)
    {
        Drive.PointerDown(from);
        Host.Step();
        Drive.PointerMove(to);
        Host.Step();
    }

    public void EndDrag() => Drive.PointerUp();

    /// <summary>A finger put down at <paramref name="from"/> for a frame, then held at <paramref name="to"/>.</summary>
    public void BeginTouch(int finger, Vector2 from, Vector2 to)
    {
        Drive.TouchDown(finger, from);
        Host.Step();
        Drive.TouchMove(finger, to);
        Host.Step();
    }

    public void EndTouch(int finger) => Drive.TouchUp(finger);

    /// <summary>Frames until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/>.</summary>
    public float StepUntil(Func<bool> condition, float maxSeconds, string what)
    {
        float start = EngineTime.Now;
        while (!condition())
        {
            if (EngineTime.Now - start > maxSeconds) throw new Xunit.Sdk.XunitException("timed out waiting for " + what);
            Host.Step();
        }
        return EngineTime.Now - start;
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Every payload published on <paramref name="key"/> from now on.</summary>
    public static List<CObserverArgs> Listen(int key)
    {
        var heard = new KeyListener();
        CSOA.Subscribe(key, heard, false);
        return heard.Heard;
    }

    sealed class KeyListener : IObserver
    {
        public readonly List<CObserverArgs> Heard = new();
        public void UpdateObserver(CObserverArgs obj) => Heard.Add(obj);
    }
}
