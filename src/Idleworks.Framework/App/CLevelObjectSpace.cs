
namespace Idleworks.Framework.App;

/// <summary>A named level object and its scene object.</summary>
public class CLevelObjectSpace
{
    public string LevelSceneObjectName = "";
    public SceneObject? LevelSceneObject;

    public void LoadLevelObjects(CGameManagerBase game_manager) => LevelSceneObject?.GetComponent<CLevelObject>();

    public void SetActive(bool is_active) => LevelSceneObject?.SetActive(is_active);
}
