namespace Idleworks.Framework.App;

/// <summary>The developer scene-list file: every scene entry in level-data order.</summary>
public class CSceneInfoData
{
    public CSceneConfigEntry[] SceneConfigEntries = Array.Empty<CSceneConfigEntry>();
}
