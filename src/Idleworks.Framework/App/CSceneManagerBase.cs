using Idleworks.Engine;

namespace Idleworks.Framework.App;

/// <summary>
/// The persistent scene and level progression manager of the host scene. This holds only what the services read of
/// it: the shown level number, the index of the scene loaded last and the current scene's counters.
/// </summary>
public class CSceneManagerBase : Component
{
    public static CSceneManagerBase? Instance;

    /// <summary>Progression index of the scene loaded last.</summary>
    public int LastSceneInd = -1;

    protected override void OnCreated()
    {
        if (Exists(Instance)) return;
        Instance = this;
        SceneObject.KeepAcrossScenes(Owner);
    }

    /// <summary>The level number shown to the player, 1-based.</summary>
    public virtual int GetLevelIndex() => 1;

    public int GetLastSceneInd() => LastSceneInd;

    public virtual int GetLevelAttemptCount() => 0;

    public virtual bool GetIsCurrentSceneSpecialLevel() => false;

    public virtual string GetCurrentLevelName() => "";
}
