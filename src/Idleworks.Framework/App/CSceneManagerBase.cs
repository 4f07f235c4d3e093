/*
 * Decides which scene the game opens next and keeps the player's place in a sorted scene list
 * across restarts. OnCreated builds the list and reads the save, OnFirstFrame opens the start-up
 * scene, and later calls such as LoadNextScene or ReloadCurrentScene pick an entry and pass its
 * name to LoadScene, which loads directly or behind the loading screen. CurrentSceneInd is the
 * progression counter, LastSceneInd the scene opened last, and LastFoundSceneInd the point from
 * which the search goes on. OnHostLaunched closes the loading screen once the level scene runs.
 */
using System.Collections;
using System.Globalization;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;

namespace Idleworks.Framework.App;

/// <summary>
/// Scene and level progression, kept for the whole run in the host scene. It sorts the scene list for progression
/// (host first, then the regular and bonus scenes that may still show, then the special ones), saves the player's place
/// and each scene's show-up and attempt counts, decides which level scene to load at start-up, after a level, on a
/// restart or a developer jump, and shows the loading screen while the start-up scene loads asynchronously.
/// </summary>
/// <remarks>
/// Progress is written through at every scene change, so the place in the progression survives restarts. A saved index
/// that does not name a scene of the progression (a damaged or older save) starts the progression over at its first
/// level scene with a logged error.
/// </remarks>
public class CSceneManagerBase : Component
{
    /// <summary>
    /// Progress is stored under these names; after changing one, existing saves are no longer found
    /// and the defaults in LoadSceneLevelInfo apply.
    /// </summary>
    public const string CurrentSceneIndKey = "CurrentSceneInd";
    public const string LoopCountKey = "LoopCount";
    public const string LastSceneIndKey = "LastSceneInd";
    public const string LastFoundSceneIndKey = "LastFoundSceneInd";
    public const string TotalUniqueLevelPlayedKey = "TotalUniqueLevelPlayed";
    public const string IsPreviousSceneSpecialSceneKey = "IsPreviousSceneSpecialScene";
    /// <summary>
    /// A prefix, not a whole key: the progression index is appended, so slot 3 is stored under
    /// SceneLevelCounts3.
    /// </summary>
    public const string SceneLevelCountsKey = "SceneLevelCounts";
    public const string IsPreviousLevelCompletedKey = "IsPreviousLevelCompleted";
    public const string LowMemoryWarningCountKey = "LowMemoryWarningCount";

    static readonly SingletonSlot<CSceneManagerBase> s_instance = new();

    public static CSceneManagerBase? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public string AppVersion = "1.0.0";
    public bool LogEnabled;
    public string DataFolderNameInAssets = "AppData";
    public bool IsRandomSceneLoadAfterLevelLoop;
    public bool EnableSaveSceneInfoToFile;
    public string DefaultSceneInfoSaveFileName = "sceneinfo.xml";
    public bool EnableLoadSceneInfoFromFile;
    public string DefaultSceneInfoLoadFileName = "sceneinfo.xml";
    public CSceneConfigEntry[] SceneConfigEntries = Array.Empty<CSceneConfigEntry>();
    /// <summary>
    /// The saved indices are positions in this list, not in SceneConfigEntries, so a change of its
    /// order changes which scene a save names. It holds the same entry objects as
    /// SceneConfigEntries.
    /// </summary>
    [NonSerialized] public List<CSceneConfigEntry> SortedSceneConfigEntries = new();
    public bool ResolutionScaleIsActive;
    public float ResolutionScale = 100f;
    /// <summary>
    /// Index of the scene opened last, special and randomly picked ones included. The queries about
    /// the current scene read this and not CurrentSceneInd.
    /// </summary>
    [NonSerialized] public int LastSceneInd = -1;
    /// <summary>
    /// The progression counter. A special scene leaves it alone and a random pick may open another
    /// index, so it can differ from LastSceneInd.
    /// </summary>
    [NonSerialized] public int CurrentSceneInd = 1;
    [NonSerialized] public int LoopCount;
    /// <summary>
    /// Number of levels inside each scene, by progression index; 0 means none was reported, which
    /// Weight counts as one level.
    /// </summary>
    [NonSerialized] public int[] SceneLevelCounts = Array.Empty<int>();
    [NonSerialized] public int TotalUniqueLevelPlayed;
    [NonSerialized] public bool ShouldStartGamePlayImmediate;
    [NonSerialized] public bool IsRestart;
    /// <summary>
    /// Where the last successful search ended; with random loading off, the next search starts from
    /// here.
    /// </summary>
    [NonSerialized] public int LastFoundSceneInd = 1;
    [NonSerialized] public float FixedDeltaTimeAtGameStartSec;
    [NonSerialized] public float TimeScaleAtGameStartSec;
    public string AppVersionKey = "AppVersionKey";
    [NonSerialized] public bool IsPreviousSceneSpecialScene;
    [NonSerialized] public int LowMemoryWarningCount;
    /// <summary>
    /// Far enough in the past that a warning in the first seconds of the run is counted.
    /// </summary>
    [NonSerialized] public float LastLowMemoryTimeRef = -100f;
    [NonSerialized] public bool LoadSpecialScene;
    /// <summary>
    /// A position in SceneConfigEntries, unlike the other indices; ToSortedIndex translates it when
    /// the request is carried out.
    /// </summary>
    [NonSerialized] public int SpecialSceneIndex = 1;
    public CSceneLoadingUIController? SceneLoadingUIController;
    public float PreLoadDelayDurationSec;
    public bool ShowLoadingMenuSceneReload;
    /// <summary>
    /// The percentage of the bar that a finished scene load fills.
    /// </summary>
    public float SceneFullLoadProgressRemapUpperLimit = 85f;
    public string SaveLoadFolderPath = "";
    [NonSerialized] public int ScreenInitialWidth;
    [NonSerialized] public int ScreenInitialHeight;
    /// <summary>
    /// Counts the host and the bonus scenes too, so it is the exclusive upper end of the ordinary
    /// level indices: a host and 4 levels give 5, and the levels are 1 to 4.
    /// </summary>
    [NonSerialized] public int RegularSceneCount;
    /// <summary>
    /// Raised by LoadNextScene and the two reload methods, and never saved, so it starts from 0 in
    /// each run.
    /// </summary>
    [NonSerialized] public int TotalLevelPlayedInSession;
    [NonSerialized] public bool IsPreviousLevelCompleted;
    [NonSerialized] public CPlayTimeStatistics? PlayTimeStatistics;
    [NonSerialized] public float HostLoadPercent;

    // ---- life cycle ----

    protected override void OnCreated()
    {
        Log.Enabled = LogEnabled;
        var rt = EngineRuntime.Current;
        ScreenInitialWidth = rt.Input.ScreenWidth;
        ScreenInitialHeight = rt.Input.ScreenHeight;
        TimeScaleAtGameStartSec = EngineTime.Scale;
        FixedDeltaTimeAtGameStartSec = EngineTime.FixedDelta;
        CPrefKeyManager.GetKeyVal(LowMemoryWarningCountKey, out LowMemoryWarningCount, 0);
        // A second manager, as when the host scene is loaded again, skips this block: it does not
        // subscribe to LowMemory and does not read the save.
        if (!Exists(Instance))
        {
            s_instance.Claim(this);
            rt.LowMemory += OnLowMemory;
            PlayTimeStatistics = Owner.AddComponent<CPlayTimeStatistics>();
            SceneLevelCounts = new int[rt.Scenes.BuildCount];
            // The list must exist before the array is sized by it and before LoadSceneLevelInfo
            // checks the saved indices against its length.
            BuildProgressionList();
            // One slot per scene of the build, and never fewer than the progression indices that address them.
            if (SceneLevelCounts.Length < SortedSceneConfigEntries.Count) Array.Resize(ref SceneLevelCounts, SortedSceneConfigEntries.Count);
            LoadSceneLevelInfo();
        }
        SceneObject.KeepAcrossScenes(Owner);
    }

    protected override void OnDestroyed()
    {
        // Only the manager that claimed the slot subscribed, so only it unsubscribes. The test
        // reads Instance and therefore comes before the release.
        if (ReferenceEquals(Instance, this) && EngineRuntime.HasCurrent) EngineRuntime.Current.LowMemory -= OnLowMemory;
        s_instance.Release(this);
    }

    protected override void OnFirstFrame()
    {
        // Only the manager of the run loads scenes; a host scene loaded again must not start a second progression.
        if (Instance != this) return;
        ForbidRemoteConfigPublication();
        // A host that started in a later scene (the desktop's --scene) has chosen the level; the progression's own
        // start-up scene would replace it.
        int active = EngineRuntime.Current.Scenes.ActiveSceneIndex;
        if (active > 0) Log.Info("starting in scene " + EngineRuntime.Current.Scenes.ActiveSceneName + ", chosen by the host");
        else LoadStartupScene();
        if (ResolutionScaleIsActive) SetScreenResolutionPercent(ResolutionScale);
        CAnalyticsManager.AnalyticsManagerInstance?.LogAppLaunched();
    }

    protected override void OnFrame()
    {
        if (Instance != this || !EngineRuntime.IsDeveloperMode) return;
        var input = EngineRuntime.Current.Input;
        if (input.IsKeyHeld(Key.LeftShift) && input.IsKeyPressed(Key.Backspace)) ResetAllGameData();
    }

    /// <summary>
    /// Keeps the order of SceneConfigEntries within each group, so the host must be its first entry
    /// to land at index 0. The entries host, A, special S, B become host, A, B, S with a
    /// RegularSceneCount of 3.
    /// </summary>
    void BuildProgressionList()
    {
        SortedSceneConfigEntries.Clear();
        var specials = new List<CSceneConfigEntry>();
        RegularSceneCount = 0;
        for (int i = 0; i < SceneConfigEntries.Length; i++)
        {
            var e = SceneConfigEntries[i];
            if (e == null)
            {
                Log.Error("scene list entry " + i.ToString(CultureInfo.InvariantCulture) + " is empty");
                continue;
            }
            // Stamped while the original position is known, because ToSortedIndex later finds the
            // entry by it.
            e.SetSceneInd(i);
            if (e.GetIsSpecialScene()) specials.Add(e);
            else if (e.CurrentShowupCount < e.MaxShowupCount)
            {
                SortedSceneConfigEntries.Add(e);
                RegularSceneCount++;
            }
        }
        // With the specials at the end, the indices below RegularSceneCount hold no special scene,
        // which the wrap and the random pick in LoadNextScene depend on.
        SortedSceneConfigEntries.AddRange(specials);
    }

    // ---- saved progress ----

    void LoadSceneLevelInfo()
    {
        CPrefKeyManager.GetKeyVal(IsPreviousLevelCompletedKey, out IsPreviousLevelCompleted, false);
        CPrefKeyManager.GetKeyVal(LoopCountKey, out LoopCount, 0);
        CPrefKeyManager.GetKeyVal(LastSceneIndKey, out LastSceneInd, 1);
        CPrefKeyManager.GetKeyVal(LastFoundSceneIndKey, out LastFoundSceneInd, 1);
        CPrefKeyManager.GetKeyVal(TotalUniqueLevelPlayedKey, out TotalUniqueLevelPlayed, 0);
        CPrefKeyManager.GetKeyVal(IsPreviousSceneSpecialSceneKey, out IsPreviousSceneSpecialScene, false);
        for (int i = 0; i < SceneLevelCounts.Length; i++)
        {
            CPrefKeyManager.GetKeyVal(SceneLevelCountsKey + i.ToString(CultureInfo.InvariantCulture), out SceneLevelCounts[i], 0);
            // A negative count would take levels off the number shown to the player; the scene reports its real count again
            // when it opens.
            if (SceneLevelCounts[i] >= 0) continue;
            Log.Error("Scene Level Count maybe corrupted at " + i.ToString(CultureInfo.InvariantCulture) + ": " +
                SceneLevelCounts[i].ToString(CultureInfo.InvariantCulture));
            SceneLevelCounts[i] = 0;
        }

        // The default 1 is also a valid saved value, so only the returned flag tells a first run
        // from a save. On a first run the defaults are stored and the index corrections below are
        // not logged as damage.
        bool saved = CPrefKeyManager.GetKeyVal(CurrentSceneIndKey, out int current, 1);
        if (!saved)
        {
            CurrentSceneInd = 1;
            SaveSceneLevelInfo();
        }
        else if (!IsLevelIndex(current))
        {
            Log.Error("Current Scene Ind maybe corrupted");
            CurrentSceneInd = 1;
        }
        else CurrentSceneInd = current;

        // The other saved indices address the same list; one that does not is taken from the counter.
        if (!IsLevelIndex(LastSceneInd))
        {
            if (saved) Log.Error("Last Scene Ind maybe corrupted: " + LastSceneInd.ToString(CultureInfo.InvariantCulture));
            LastSceneInd = CurrentSceneInd;
        }
        if (!IsLevelIndex(LastFoundSceneInd))
        {
            if (saved) Log.Error("Last Found Scene Ind maybe corrupted: " + LastFoundSceneInd.ToString(CultureInfo.InvariantCulture));
            LastFoundSceneInd = CurrentSceneInd;
        }
        // A negative count would hold back the random pick and the loop part of the level number,
        // which both wait for a count above 0.
        if (LoopCount < 0) LoopCount = 0;

        foreach (var e in SortedSceneConfigEntries) e.Load();
    }

    /// <summary>
    /// Writes the indices, the level counts and the counters of each listed entry.
    /// IsPreviousLevelCompleted is not among them, because its setter stores it at once.
    /// </summary>
    public void SaveSceneLevelInfo()
    {
        CPrefKeyManager.SetKeyVal(CurrentSceneIndKey, CurrentSceneInd);
        CPrefKeyManager.SetKeyVal(LoopCountKey, LoopCount);
        CPrefKeyManager.SetKeyVal(LastSceneIndKey, LastSceneInd);
        CPrefKeyManager.SetKeyVal(LastFoundSceneIndKey, LastFoundSceneInd);
        CPrefKeyManager.SetKeyVal(TotalUniqueLevelPlayedKey, TotalUniqueLevelPlayed);
        CPrefKeyManager.SetKeyVal(IsPreviousSceneSpecialSceneKey, IsPreviousSceneSpecialScene);
        for (int i = 0; i < SceneLevelCounts.Length; i++)
            CPrefKeyManager.SetKeyVal(SceneLevelCountsKey + i.ToString(CultureInfo.InvariantCulture), SceneLevelCounts[i]);
        foreach (var e in SortedSceneConfigEntries) e.Save();
    }

    /// <summary>A progression index that names a level scene (anything but the host at 0).</summary>
    bool IsLevelIndex(int index) => index >= 1 && index < SortedSceneConfigEntries.Count;

    /// <summary>
    /// The host at 0 and any index outside the list give null, so callers need only a null test
    /// before a load. Special scenes are accepted.
    /// </summary>
    CSceneConfigEntry? EntryAt(int index) => IsLevelIndex(index) ? SortedSceneConfigEntries[index] : null;

    // ---- progression ----

    public virtual void LoadStartupScene()
    {
        // Three cases follow: the saved level was finished, so play moves on; it was not, so it
        // opens again; or it may no longer be shown, so another one is searched for.
        var entry = EntryAt(CurrentSceneInd);
        if (entry != null && entry.GetIsLoadable())
        {
            if (IsPreviousLevelCompleted) LoadNextScene();
            else
            {
                LastSceneInd = CurrentSceneInd;
                LoadScene(entry.SceneName, true);
                entry.CurrentShowupCount++;
            }
            // LoadNextScene has already cleared the flag, and in the other branch it was false, so
            // this only brings the stored value into line.
            CPrefKeyManager.SetKeyVal(IsPreviousLevelCompletedKey, false);
            return;
        }
        int index = FindNextScene(CurrentSceneInd, out bool found);
        // Without a loadable scene play still goes on, in the scene the counter names.
        if (!found) index = CurrentSceneInd;
        var next = EntryAt(index);
        if (next == null)
        {
            Log.Error("no level scene to load: the scene list holds no level scene");
            return;
        }
        // Here the counter moves to the scene that was found, so the progression continues from
        // that scene and not from the one that could not be shown.
        CurrentSceneInd = index;
        LastSceneInd = index;
        LoadScene(next.SceneName, false);
        next.CurrentShowupCount++;
        SaveSceneLevelInfo();
    }

    /// <summary>
    /// Moves on by one level. A pending special request goes first and returns before the counters
    /// move; otherwise the counter steps and wraps, a search or a random pick gives the index, and
    /// the state is saved after the load call.
    /// </summary>
    public void LoadNextScene()
    {
        // If this stayed set, the next start-up would take the newly opened level as finished and
        // skip it.
        SetIsPreviousLevelCompleted(false);
        // Attempts are counted per visit, so the scene being left starts from 0 when it comes
        // round again.
        var last = EntryAt(LastSceneInd);
        if (last != null) last.AttemptCount = 0;
        var analyzer = CPerformanceAnalyzerBase.Instance;
        if (Exists(analyzer)) analyzer!.StartPerformanceMeasure = false;
        ForbidRemoteConfigPublication();
        if (LoadSpecialLevel()) return;

        TotalUniqueLevelPlayed++;
        ShouldStartGamePlayImmediate = false;
        // Neither entering nor leaving a special scene moves the counter.
        if (!IsPreviousSceneSpecialScene) CurrentSceneInd++;
        // With a RegularSceneCount of 5, leaving level 4 gives 5, which becomes 1 and completes a
        // loop.
        if (CurrentSceneInd >= RegularSceneCount)
        {
            CurrentSceneInd = 1;
            LoopCount++;
        }
        int index = FindNextScene(CurrentSceneInd, out bool found);
        // Random picks begin after the first complete loop; until then the index from
        // FindNextScene is used.
        if (found && LoopCount > 0 && IsRandomSceneLoadAfterLevelLoop)
        {
            var candidates = new List<int>();
            for (int i = 1; i < RegularSceneCount; i++)
                if (SortedSceneConfigEntries[i].GetIsLoadable()) candidates.Add(i);
            // Takes out the scene opened last so that it does not come twice in a row, but keeps
            // it when it is the sole candidate. Remove looks for the value here, not for a list
            // position.
            if (candidates.Count >= 2) candidates.Remove(LastSceneInd);
            if (candidates.Count > 0)
            {
                index = candidates[CEngineUtil.GetRandomRange(0, candidates.Count - 1)];
                LastFoundSceneInd = index;
            }
        }
        var entry = EntryAt(index);
        if (entry == null)
        {
            Log.Error("no level scene to load at progression index " + index.ToString(CultureInfo.InvariantCulture));
            return;
        }
        LastSceneInd = index;
        entry.CurrentShowupCount++;
        // Cleared only now, because the counter step and FindNextScene above both read it.
        IsPreviousSceneSpecialScene = false;
        LoadScene(entry.SceneName, false);
        SaveSceneLevelInfo();
        TotalLevelPlayedInSession++;
    }

    /// <summary>
    /// The next loadable level index after the last one found, trying as many indices as there are regular scenes.
    /// Nothing found logs an error and gives back <paramref name="scene_ind"/>.
    /// </summary>
    public int FindNextScene(int scene_ind, out bool is_found)
    {
        // An empty list leaves this true; the caller's EntryAt then gives null, and that stops the
        // load.
        is_found = true;
        int n = SortedSceneConfigEntries.Count;
        if (n == 0) return scene_ind;
        int start;
        // With random loading on, the search starts at scene_ind itself. Otherwise it starts one
        // past the last find, or on the last find after a special scene, and goes back to 1 when
        // it reaches RegularSceneCount.
        if (IsRandomSceneLoadAfterLevelLoop) start = scene_ind;
        else
        {
            start = LastFoundSceneInd + (IsPreviousSceneSpecialScene ? 0 : 1);
            if (start >= RegularSceneCount) start = 1;
        }
        for (int i = 0; i < RegularSceneCount; i++)
        {
            // The index wraps over the whole list, and the second modulo keeps a negative start in
            // range: -1 with 6 entries gives 5. Index 0 is the host and is passed over.
            int index = ((start + i) % n + n) % n;
            if (index == 0 || !SortedSceneConfigEntries[index].GetIsLoadable()) continue;
            LastFoundSceneInd = index;
            return index;
        }
        Log.Error("No more level to to load, just picked next one");
        is_found = false;
        return scene_ind;
    }

    /// <summary>
    /// Carries out a pending special request. True means a load was started and LoadNextScene stops
    /// there, with CurrentSceneInd and TotalUniqueLevelPlayed unchanged; false lets the ordinary
    /// progression go on.
    /// </summary>
    public bool LoadSpecialLevel()
    {
        if (!LoadSpecialScene) return false;
        int index = ToSortedIndex(SpecialSceneIndex);
        // The request is used up before it is checked, so a wrong index fails once and not at
        // every level change.
        LoadSpecialScene = false;
        SpecialSceneIndex = -1;
        var entry = EntryAt(index);
        if (entry == null)
        {
            Log.Error("special scene request names no scene of the scene list");
            return false;
        }
        LoadScene(entry.SceneName, false);
        entry.CurrentShowupCount++;
        LastSceneInd = index;
        IsPreviousSceneSpecialScene = true;
        SaveSceneLevelInfo();
        CAnalyticsManager.AnalyticsManagerInstance?.LogSpecialLevelStart(entry.SceneName);
        return true;
    }

    /// <summary>
    /// Translates a position in SceneConfigEntries into one in the sorted list. An unknown position
    /// gives -1, which EntryAt turns into null.
    /// </summary>
    int ToSortedIndex(int scene_ind)
    {
        for (int i = 0; i < SortedSceneConfigEntries.Count; i++)
            if (SortedSceneConfigEntries[i].GetSceneInd() == scene_ind) return i;
        return -1;
    }

    /// <summary>
    /// Opens the scene at LastSceneInd again and counts an attempt. The show-up count stays as it
    /// is, so retries do not use up MaxShowupCount.
    /// </summary>
    public void ReloadCurrentScene(bool restart_imm)
    {
        ForbidRemoteConfigPublication();
        ShouldStartGamePlayImmediate = restart_imm;
        var entry = CurrentEntryOrLog("ReloadCurrentScene");
        if (entry == null) return;
        LoadScene(entry.SceneName, false);
        entry.AttemptCount++;
        SaveSceneLevelInfo();
        TotalLevelPlayedInSession++;
    }

    /// <summary>
    /// Opens the scene at LastSceneInd again without counting an attempt, and leaves
    /// ShouldStartGamePlayImmediate alone.
    /// </summary>
    public void ReloadScene(int level_index)
    {
        ForbidRemoteConfigPublication();
        var entry = CurrentEntryOrLog("ReloadScene");
        if (entry == null) return;
        LoadScene(entry.SceneName, false);
        SaveSceneLevelInfo();
        TotalLevelPlayedInSession++;
    }

    public void LoadPreviousScene()
    {
        ForbidRemoteConfigPublication();
        // From the first level this wraps to the end of the whole list, where the specials are:
        // with 6 entries, 1 goes to 5 and 3 goes to 2.
        int index = CurrentSceneInd < 2 ? SortedSceneConfigEntries.Count - 1 : CurrentSceneInd - 1;
        var entry = EntryAt(index);
        if (entry == null)
        {
            Log.Error("LoadPreviousScene: no level scene before progression index " + CurrentSceneInd.ToString(CultureInfo.InvariantCulture));
            return;
        }
        LastSceneInd = CurrentSceneInd = index;
        LoadScene(entry.SceneName, false);
    }

    /// <summary>
    /// The number is used both as progression index and as build index, so it must be valid in
    /// both. The load goes straight to the engine, without LoadScene's loading screen and
    /// low-memory reset.
    /// </summary>
    public void LoadSpecificScene(int scene_ind)
    {
        ForbidRemoteConfigPublication();
        if (!IsLevelIndex(scene_ind) || scene_ind >= EngineRuntime.Current.Scenes.BuildCount)
        {
            Log.Error("LoadSpecificScene: " + scene_ind.ToString(CultureInfo.InvariantCulture) + " is not a level scene");
            return;
        }
        LastSceneInd = CurrentSceneInd = scene_ind;
        EngineRuntime.Current.Scenes.LoadScene(scene_ind);
    }

    CSceneConfigEntry? CurrentEntryOrLog(string caller)
    {
        var entry = EntryAt(LastSceneInd);
        if (entry == null) Log.Error(caller + ": no current scene (" + LastSceneInd.ToString(CultureInfo.InvariantCulture) + ")");
        return entry;
    }

    /// <summary>
    /// Only records the request; LoadSpecialLevel acts on it at the next LoadNextScene. The index
    /// is a position in SceneConfigEntries.
    /// </summary>
    public void SetSpecialSceneLoadRequestParams(bool enable_special_level_load, int special_level_ind)
    {
        LoadSpecialScene = enable_special_level_load;
        SpecialSceneIndex = special_level_ind;
    }

    public void GetSpecialLevelLoadRequestParams(out bool enable_special_level_load, out int special_level_ind)
    {
        enable_special_level_load = LoadSpecialScene;
        special_level_ind = SpecialSceneIndex;
    }

    /// <summary>
    /// Stored at once, so a level finished just before the game quits still counts as finished when
    /// LoadStartupScene reads the flag in the next run.
    /// </summary>
    public void SetIsPreviousLevelCompleted(bool val)
    {
        IsPreviousLevelCompleted = val;
        CPrefKeyManager.SetKeyVal(IsPreviousLevelCompletedKey, val);
    }

    public void ResetIsPreviousLevelCompleted() => SetIsPreviousLevelCompleted(false);

    /// <summary>
    /// Files the count under the progression counter and ignores an index without a slot. It
    /// reaches the save with the next SaveSceneLevelInfo.
    /// </summary>
    public void SetCurrentSceneLevelCount(int level)
    {
        if (CurrentSceneInd >= 0 && CurrentSceneInd < SceneLevelCounts.Length) SceneLevelCounts[CurrentSceneInd] = level;
    }

    public void SetShouldStartGamePlayImmediate(bool val) => ShouldStartGamePlayImmediate = val;
    public bool GetShouldStartGamePlayImmediate() => ShouldStartGamePlayImmediate;
    public void SetIsRestart(bool val) => IsRestart = val;
    public bool GetIsRestart() => IsRestart;

    /// <summary>
    /// Called before a scene change. This class does not allow publication again, so remote data
    /// stays pending until the flag is set from elsewhere.
    /// </summary>
    void ForbidRemoteConfigPublication()
    {
        var rc = CRemoteConfigManagerBase.Instance;
        if (Exists(rc)) rc!.CanPublishRemoteConfigData = false;
    }

    // ---- queries ----

    CSceneConfigEntry? CurrentEntry => EntryAt(LastSceneInd);

    /// <summary>
    /// When LastSceneInd names no level scene, this answers true, while the queries below fall back
    /// to false, empty text or 0.
    /// </summary>
    public bool GetIsLevelFailableOrWinable() => CurrentEntry?.GetIsRegularScene() ?? true;
    public bool GetIsCurrentSceneSpecialLevel() => CurrentEntry?.GetIsSpecialScene() ?? false;
    public bool GetIsCurrentSceneBonusLevel() => CurrentEntry?.GetIsBonusScene() ?? false;
    public string GetCurrentLevelName() => CurrentEntry?.SceneName ?? "";
    public string GetCurrentSceneHumanReadableName() => CurrentEntry?.HumanReadableName ?? "";
    public int GetLevelAttemptCount() => CurrentEntry?.AttemptCount ?? 0;
    public int GetLastSceneInd() => LastSceneInd;
    public int GetTotalUniqueLevelPlayed() => TotalUniqueLevelPlayed;
    public int GetTotalLevelPlayedInSession() => TotalLevelPlayedInSession;
    public bool GetIsSessionStart() => TotalLevelPlayedInSession == 0;
    public float GetFixedDeltaTimeAtGameStartSec() => FixedDeltaTimeAtGameStartSec;
    public float GetTimeScaleAtGameStartSec() => TimeScaleAtGameStartSec;
    public CPlayTimeStatistics? GetPlayTimeStatistics() => PlayTimeStatistics;
    public bool GetIsSceneLoadingEnabled() => Exists(SceneLoadingUIController);

    /// <summary>
    /// The level number shown to the player, from 1: the levels of the regular scenes before the current one, the level
    /// inside the current scene, and every regular level once per completed loop. Bonus scenes do not count.
    /// </summary>
    public int GetLevelIndex()
    {
        // Take a host, A with 3 levels, B with no reported count and a bonus scene. In B's first
        // level the scenes before give 3 and the scene itself 1, so the number is 4; after one
        // loop, the 3 + 1 + 0 of a full pass are added, which makes 8.
        int sum = 0;
        for (int i = 1; i < CurrentSceneInd && i < SortedSceneConfigEntries.Count; i++) sum += Weight(i);
        var levels = CLevelManagerBase.Instance;
        int inScene = Exists(levels) ? levels!.LevelInScene + 1 : 1;
        int loop = 0;
        if (LoopCount > 0 && RegularSceneCount >= 2)
            for (int i = 1; i < RegularSceneCount; i++) loop += Weight(i);
        return sum + inScene + loop * LoopCount;
    }

    /// <summary>
    /// The number of levels a scene adds to the player's level number: 0 for a bonus or special
    /// scene, and at least 1 for a regular one, so a scene that has not reported its count still
    /// adds a level.
    /// </summary>
    int Weight(int index)
    {
        if (!SortedSceneConfigEntries[index].GetIsRegularScene()) return 0;
        int count = index < SceneLevelCounts.Length ? SceneLevelCounts[index] : 0;
        return count == 0 ? 1 : count;
    }

    // ---- scene loads and the loading screen ----

    void LoadScene(string scene_name, bool is_startup_scene)
    {
        // Warnings are counted afresh from each load. Moving the reference far back means the
        // first warning after it counts, however soon it follows the previous one.
        LowMemoryWarningCount = 0;
        LastLowMemoryTimeRef = -float.MaxValue;
        var scenes = EngineRuntime.Current.Scenes;
        // Ordinary changes load directly unless ShowLoadingMenuSceneReload is on; the start-up
        // scene goes on to try the loading screen.
        if (!is_startup_scene && !ShowLoadingMenuSceneReload)
        {
            HideSceneLoadAssets();
            scenes.LoadScene(scene_name);
            return;
        }
        // Without a loading screen, or when the routine does not start, the direct load below
        // takes over, so the scene is still requested.
        if (GetIsSceneLoadingEnabled() && StartRoutine(LoadSceneAsync(scene_name)) != null) return;
        scenes.LoadScene(scene_name);
    }

    /// <summary>
    /// Turns the HUD off and the loading screen on, waits, then loads with activation held back
    /// while the bar moves. After a normal load OnHostLaunched undoes both; only a load that could
    /// not start is undone here.
    /// </summary>
    IEnumerator LoadSceneAsync(string scene_name)
    {
        Log.Info("Loading Scene " + scene_name);
        var hud = CGameplayUIBase.Instance;
        if (Exists(hud)) hud!.EnableAppRender(false);
        StartSceneLoad();
        Log.Info("Loading Initiated");
        yield return Wait.Seconds(PreLoadDelayDurationSec);

        Log.Info("Preload complete");
        var operation = EngineRuntime.Current.Scenes.LoadSceneAsync(scene_name);
        if (operation == null)
        {
            Log.Error("Sceneloading Asyn Error");
            // Nothing is loading, so the loading screen must not stay up waiting for it.
            HideSceneLoadAssets();
            if (Exists(hud)) hud!.EnableAppRender(true);
            yield break;
        }
        // Activation waits until the bar has shown the load; the level scene's root then closes the screen.
        operation.AllowSceneActivation = false;
        // Unscaled time keeps a changed time scale out of the logged duration.
        float started = EngineTime.UnscaledNow;
        float limit = SceneFullLoadProgressRemapUpperLimit;
        while (!operation.IsDone)
        {
            // Progress 0.9 is treated as a complete load: it becomes 100 percent and lands on the
            // limit, 85 by default. The clamp holds the bar there while progress runs on to 1.
            float percent = Math.Clamp(CMath.Remap(operation.Progress / 0.9f * 100f, 0f, 100f, 0f, limit), 0f, limit);
            if (Exists(SceneLoadingUIController)) SceneLoadingUIController!.ShowProgess(percent);
            // Released only after the bar was drawn for this pass, so the bar reaches its limit
            // before the new scene may take over.
            if (operation.Progress >= 0.9f) operation.AllowSceneActivation = true;
            yield return null;
        }
        Log.Info("Scene Load Time(sec): " + (EngineTime.UnscaledNow - started).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The level scene's root reports that it runs: the loading screen closes and the HUD draws again.</summary>
    public void OnHostLaunched()
    {
        // The HUD is turned off only behind a loading screen, so without one there is nothing to
        // turn on again. LoadingPanelClosed goes out in either case, and listeners also get it
        // after a direct load.
        if (Exists(SceneLoadingUIController))
        {
            SceneLoadingUIController!.ShowCamera(false);
            var hud = CGameplayUIBase.Instance;
            if (Exists(hud)) hud!.EnableAppRender(true);
        }
        CSOA.Publish(CGameSubjects.LoadingPanelClosed, new CObserverArgs());
    }

    public void StartSceneLoad()
    {
        if (!Exists(SceneLoadingUIController)) return;
        SceneLoadingUIController!.ShowCamera(true);
        SceneLoadingUIController.ShowProgess(0f);
    }

    public void HideSceneLoadAssets()
    {
        if (Exists(SceneLoadingUIController)) SceneLoadingUIController!.HideAll();
    }

    /// <summary>Stores the share of the bar above the scene-load part; nothing maps it onto the bar yet.</summary>
    public void SetHostLoadPercent(float percent) => HostLoadPercent = percent;

    // ---- screen, memory, version ----

    public void SetScreenResolutionScale(bool en, float percent)
    {
        ResolutionScaleIsActive = en;
        ResolutionScale = percent;
        if (en) SetScreenResolutionPercent(percent);
    }

    /// <summary>Stores the render scale; the window host owns the real resolution.</summary>
    public void SetScreenResolutionPercent(float val_percent) => ResolutionScale = val_percent;

    /// <summary>The platform's low-memory notification; warnings within 5 s of the last counted one count once.</summary>
    public void OnLowMemory()
    {
        // The time is measured from the last counted warning, not from the last one received: of
        // warnings at 10, 13 and 16 s, the first and the third count.
        if (EngineTime.Now - LastLowMemoryTimeRef < 5f) return;
        LowMemoryWarningCount++;
        CAnalyticsManager.AnalyticsManagerInstance?.LogGeneralDesignEventLevelAware("LowMemory", LowMemoryWarningCount, "cnt",
            LowMemoryWarningCount.ToString(CultureInfo.InvariantCulture));
        LastLowMemoryTimeRef = EngineTime.Now;
        CPrefKeyManager.SetKeyVal(LowMemoryWarningCountKey, LowMemoryWarningCount);
    }

    public void LoadAppVersion()
    {
        // A first run has nothing stored and is handled like a version change.
        bool has = CPrefKeyManager.GetKeyVal(AppVersionKey, out string previous, "");
        if (!has || previous != AppVersion)
        {
            // Stored before the handler is called, so the handler runs once per version even if it
            // does not finish.
            CPrefKeyManager.SetKeyVal(AppVersionKey, AppVersion);
            HandleDifferentAppVersion(AppVersion, previous);
        }
    }

    /// <summary>
    /// A derived manager overrides this to react to a new version; the base does nothing.
    /// </summary>
    public virtual void HandleDifferentAppVersion(string curr, string prev)
    {
    }

    /// <summary>Developer reset of the progression; no scene is loaded.</summary>
    public void ResetAllGameData()
    {
        LoopCount = 0;
        TotalUniqueLevelPlayed = 0;
        LastSceneInd = CurrentSceneInd = LastFoundSceneInd = 1;
        // Clears the show-up counts only; attempt counts and the level counts per scene keep their
        // values.
        foreach (var e in SortedSceneConfigEntries) e.CurrentShowupCount = 0;
        SaveSceneLevelInfo();
        // Published after the save, so listeners that read the preferences find the reset
        // progress.
        CSOA.Publish(CGameSubjects.ResetAllNonvolatileData, new CObserverArgs());
    }

    // ---- developer scene-list file ----

    public void InitSaveLoadFolderPath()
    {
        // A folder that is already set is kept, so the path is worked out once at most.
        if (SaveLoadFolderPath.Length > 0) return;
        var data = DataPaths.ReadOnlyDataPath.Replace('\\', '/').TrimEnd('/');
        // Takes the parent of the data folder: C:\Game\Data\ becomes C:/Game. A path with no slash
        // after its first character has no parent to cut to and is used whole.
        int cut = data.LastIndexOf('/');
        SaveLoadFolderPath = cut > 0 ? data[..cut] : data;
    }

    public string GetFilePath(string file_name) => SaveLoadFolderPath + "/" + DataFolderNameInAssets + "/" + file_name;

    public void HandleSaveSceneInfoToFile()
    {
        if (!EnableSaveSceneInfoToFile) return;
        InitSaveLoadFolderPath();
        var path = GetFilePath(DefaultSceneInfoSaveFileName);
        // Writes SceneConfigEntries and not the sorted list, so the file keeps the level-data
        // order and includes scenes the progression left out.
        XmlRecordSerializer.SaveToFile(path, new CSceneInfoData { SceneConfigEntries = SceneConfigEntries });
        Log.Info("SaveSceneInfoToFile Write Attempt: " + path);
        // The switch works once per setting, so repeated calls do not write the file again.
        EnableSaveSceneInfoToFile = false;
    }

    public void HandleLoadSceneInfoFromFile()
    {
        if (!EnableLoadSceneInfoFromFile) return;
        InitSaveLoadFolderPath();
        var path = GetFilePath(DefaultSceneInfoLoadFileName);
        // Cleared before the file is touched, so a missing or unreadable file is not tried again
        // at each call.
        EnableLoadSceneInfoFromFile = false;
        if (!File.Exists(path) || !XmlRecordSerializer.TryLoadFromFile(path, out CSceneInfoData? data)) return;
        foreach (var loaded in data.SceneConfigEntries ?? Array.Empty<CSceneConfigEntry>())
        {
            if (loaded == null) continue;
            // Entries are matched by scene name, and the first match is updated in place. The
            // sorted list shares these objects and sees the new values, but its order and
            // RegularSceneCount are not rebuilt here.
            var match = Array.Find(SceneConfigEntries, e => e != null && e.SceneName == loaded.SceneName);
            if (match == null) Log.Info("Scene  Loaded from file not found on CurrentList " + loaded.SceneName);
            else match.CopyFrom(loaded);
        }
        Log.Info("LoadSceneInfoFromFile Success: " + path);
    }
}
