using Idleworks.Framework.App;

namespace Idleworks.Factory.Demo;

/// <summary>
/// Starts a round at once in the runner scene, which has no application flow of its own: it hands the round controller
/// the scene's camera group and follow target when loaded, starts the level in the first frame and then makes the
/// calls listed in <see cref="OnRoundStarted"/>.
/// </summary>
public sealed class DemoRunnerRound : Component
{
    public CGameManagerBase? Round;
    public ClearShotCameraGroup? Cameras;
    public Transform? CameraTarget;
    public CallList OnRoundStarted = new();

    bool _started;

    protected override void OnCreated()
    {
        if (Round == null) return;
        Round.SetVirtualCamCamera(Cameras);
        if (CameraTarget != null) Round.SetCameraTarget(CameraTarget);
    }

    protected override void OnFrame()
    {
        if (_started || Round == null) return;
        _started = true;
        Round.StartLevel();
        OnRoundStarted.Invoke();
    }
}
