/*
 * Steps through the levels of one scene by an index, LevelInScene, and moves on to the next scene
 * when the index runs past the end. Creation collects and hides the levels and reports their count
 * to the scene manager; LoadLevel then shows the level at the index. NextLevel hides that level
 * and advances the index, normally after a wait, but shows nothing itself, so LoadLevel has to be
 * called again for the following level.
 */
using System.Collections;
using System.Globalization;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>
/// The levels inside a level scene: the objects tagged "Level", sorted by name (ordinal), all inactive but the current
/// one. A scene always opens on its first level; after its last one the next scene loads.
/// </summary>
public class CLevelManagerBase : Component
{
    static readonly SingletonSlot<CLevelManagerBase> s_instance = new();
    public static CLevelManagerBase? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public string LevelTag = "Level";
    /// <summary>
    /// Zero-based index into LevelObjects; it equals MaxLevelCount once the last level has been
    /// passed.
    /// </summary>
    [NonSerialized] public int LevelInScene;
    [NonSerialized] public int MaxLevelCount;
    [NonSerialized] public List<CLevelObject> LevelObjects = new();
    [NonSerialized] public CGameManagerBase? GameManager;
    [NonSerialized] public SceneObject[] Levels = Array.Empty<SceneObject>();

    protected override void OnCreated()
    {
        s_instance.Claim(this);
        // Looked up on this same object; when it is null, LoadLevel still shows the level but
        // hands over no camera.
        GameManager = GetComponent<CGameManagerBase>();
        // LoadAllLevels only appends, so the list has to be empty before InitLevels runs.
        LevelObjects = new List<CLevelObject>();
        InitLevels();
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    public virtual void InitLevels()
    {
        LoadAllLevels();
        var scenes = CSceneManagerBase.Instance;
        if (Exists(scenes)) scenes!.SetCurrentSceneLevelCount(LevelObjects.Count);
    }

    public virtual void LoadAllLevels()
    {
        var found = SceneObject.FindAllWithTag("Level");
        // Ordinal order compares character by character, so "Level10" comes before "Level2";
        // numbers in level names need leading zeros ("Level02") to play in numeric order.
        Array.Sort(found, static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        var levels = new List<SceneObject>(found.Length);
        foreach (var o in found)
        {
            var level = o.GetComponent<CLevelObject>();
            if (level == null)
            {
                Log.Error("level object " + o.Name + " is tagged Level but has no CLevelObject; it is left out");
                continue;
            }
            // Caches the level's tagged camera objects, which MakeActive reads later.
            level.LoadLevelObjects();
            LevelObjects.Add(level);
            // Added in step with LevelObjects, so one index fits both lists even when an object
            // was left out.
            levels.Add(o);
            o.SetActive(false);
        }
        Levels = levels.ToArray();
        MaxLevelCount = LevelObjects.Count;
    }

    /// <summary>Activates the current level, or loads the next scene when the scene's levels are used up.</summary>
    public virtual void LoadLevel()
    {
        // Also catches a scene without levels and an out-of-range index set through
        // ChangeLevelInScene.
        if (LevelInScene >= LevelObjects.Count || LevelInScene < 0)
        {
            var scenes = CSceneManagerBase.Instance;
            if (Exists(scenes)) scenes!.LoadNextScene();
            else Log.Error("LoadLevel: no level " + LevelInScene.ToString(CultureInfo.InvariantCulture) + " in this scene and no scene manager");
            return;
        }
        var level = LevelObjects[LevelInScene];
        // Cleaning up here as well covers a level that is loaded again without passing through
        // NextLevel.
        level.DisposeAllLevelSpecificGarbage();
        if (GameManager != null) level.MakeActive(GameManager);
        level.Owner.SetActive(true);
    }

    public void NextLevel()
    {
        // The score is logged before the index moves, and counts as 0 without an app object.
        CAnalyticsManager.AnalyticsManagerInstance?.LogIngameCurrency(CAppBase.Instance?.GetScore() ?? 0);
        if (LevelInScene >= 0 && LevelInScene < LevelObjects.Count)
        {
            var level = LevelObjects[LevelInScene];
            level.DisposeAllLevelSpecificGarbage();
            level.Owner.SetActive(false);
        }
        // The index normally moves when the routine resumes after its yield; if no routine could
        // be started, it moves at once so that the step is not lost.
        if (StartRoutine(NextLevelRoutine()) == null) AdvanceLevel();
    }

    IEnumerator NextLevelRoutine()
    {
        yield return null;
        AdvanceLevel();
    }

    /// <summary>
    /// With three levels, going from index 1 to 2 stops at the check, while going from 2 to 3 loads
    /// the next scene.
    /// </summary>
    void AdvanceLevel()
    {
        LevelInScene++;
        if (LevelInScene < MaxLevelCount) return;
        var scenes = CSceneManagerBase.Instance;
        if (Exists(scenes)) scenes!.LoadNextScene();
    }

    /// <summary>
    /// Sets the index only: no level is shown or hidden until LoadLevel or NextLevel runs. An index
    /// out of range is stored too and logged with the name "?".
    /// </summary>
    public void ChangeLevelInScene(int level)
    {
        LevelInScene = level;
        string name = level >= 0 && level < LevelObjects.Count ? LevelObjects[level].Name : "?";
        Log.Info("Next Level: " + name + " and Level Number: " + level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// An index outside the list gives false, so no reload is asked for when there is no current
    /// level.
    /// </summary>
    public bool ShouldReleadSceneAtRestart() =>
        LevelInScene >= 0 && LevelInScene < LevelObjects.Count && LevelObjects[LevelInScene].RequireSceneReloadAtRestart;

    public int GetLevelInScene() => LevelInScene;
    public int GetMaxLevelCount() => MaxLevelCount;
}
