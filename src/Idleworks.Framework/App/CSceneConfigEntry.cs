/*
 * Holds one scene's type, its show-up cap and its two counters, which Load and Save keep under
 * preference keys. CSceneManagerBase raises the counters and asks GetIsLoadable when it looks for
 * the next level.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>One scene of the progression list, with its saved show-up and attempt counts.</summary>
public class CSceneConfigEntry
{
    public string SceneName = "";
    public ESceneType SceneType;
    public int MaxShowupCount = int.MaxValue;
    public int CurrentShowupCount;
    public string HumanReadableName = "";
    public int AttemptCount;

    // Position in the level-data list; not part of the scene-list file.
    [NonSerialized] int SceneInd;

    /// <summary>
    /// Both keys contain the scene name, so renaming a scene makes its counters start from 0 again.
    /// </summary>
    string ShowupKey => "scene_name_" + SceneName + "_CurrentShowupCount";
    string AttemptKey => "scene_name_" + SceneName + "_AttemptCount";

    public void Load()
    {
        CPrefKeyManager.GetKeyVal(ShowupKey, out CurrentShowupCount, 0);
        CPrefKeyManager.GetKeyVal(AttemptKey, out AttemptCount, 0);
    }

    public void Save()
    {
        CPrefKeyManager.SetKeyVal(ShowupKey, CurrentShowupCount);
        CPrefKeyManager.SetKeyVal(AttemptKey, AttemptCount);
    }

    public bool GetIsRegularScene() => SceneType == ESceneType.Regular;
    public bool GetIsSpecialScene() => SceneType == ESceneType.Special;
    public bool GetIsBonusScene() => SceneType == ESceneType.Bonus;
    /// <summary>
    /// With a cap of 3, counts 0 to 2 are loadable and 3 is not. A special scene is refused
    /// whatever its count.
    /// </summary>
    public bool GetIsLoadable() => CurrentShowupCount < MaxShowupCount && !GetIsSpecialScene();

    public void SetSceneInd(int ind) => SceneInd = ind;
    public int GetSceneInd() => SceneInd;

    /// <summary>
    /// HumanReadableName, AttemptCount and the scene index keep their values.
    /// </summary>
    public void CopyFrom(CSceneConfigEntry loaded_entry)
    {
        SceneName = loaded_entry.SceneName;
        CurrentShowupCount = loaded_entry.CurrentShowupCount;
        SceneType = loaded_entry.SceneType;
        MaxShowupCount = loaded_entry.MaxShowupCount;
    }
}
