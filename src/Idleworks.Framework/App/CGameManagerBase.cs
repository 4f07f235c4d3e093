using Idleworks.Engine;

namespace Idleworks.Framework.App;

/// <summary>
/// The round controller of a level scene. Jobs in the default start mode step only while it is in
/// <see cref="EGameManagerState.Run"/>.
/// </summary>
public class CGameManagerBase : Component
{
    public static CGameManagerBase? Instance;

    protected EGameManagerState GameManagerState = EGameManagerState.Wait;

    /// <summary>A stage number for analytics.</summary>
    protected int Stage;

    protected override void OnCreated()
    {
        Instance = this;
    }

    public bool GetIsGameRunning() => GameManagerState == EGameManagerState.Run;

    public void SetStage(int val) => Stage = val;
    public int GetStage() => Stage;
}
