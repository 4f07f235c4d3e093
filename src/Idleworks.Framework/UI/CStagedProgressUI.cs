/*
 * Runs a staged progress bar as a small state machine, advanced by one state per frame. It waits
 * for a positive stage count, builds the items, then waits for the finish flag; each flag moves
 * the index on, and the next frame tints the finished item and either goes back to waiting or
 * ends. Set the stage count first: progress sent to an item before the items exist is dropped.
 */
using System.Globalization;

namespace Idleworks.Framework.UI;

public enum EStageState
{
    WaitForStageCount = 0,
    InitState = 1,
    StageProcessing = 2,
    StageItemFound = 3,
    CurrentStageCompleted = 4,
    AllStageCompleted = 5,
}

/// <summary>
/// A staged progress bar: once the number of stages is known it makes one stage item per stage, then counts the
/// stages the game marks finished until all are done.
/// </summary>
public class CStagedProgressUI : Component
{
    static readonly SingletonSlot<CStagedProgressUI> s_instance = new();

    public static CStagedProgressUI? StagedProgressUIInstance { get => s_instance.Value; set => s_instance.Value = value; }

    public SceneObject? StagedUIItemTemplate;
    public SceneObject? Container;
    public UiText? CurrentLevel;
    public UiText? NextLevel;

    /// <summary>
    /// A request flag, lowered when it is consumed. Raised before processing starts, it is kept
    /// until then; raised twice before a check, it counts as one stage.
    /// </summary>
    [NonSerialized] public bool IsStageFinish;
    /// <summary>
    /// The item array is sized from this once, but the end test reads it each time, so a later
    /// change moves the end without adding items.
    /// </summary>
    [NonSerialized] public int StageCount;
    [NonSerialized] public CStagedUIItem?[]? StageItems;
    [NonSerialized] public EStageState CurrentStageState = EStageState.WaitForStageCount;
    /// <summary>
    /// Index of the stage in progress, from 0; it equals StageCount once the last stage is
    /// finished.
    /// </summary>
    [NonSerialized] public int CurrentStageIndex;

    protected override void OnFirstFrame() => s_instance.Claim(this);

    protected override void OnDestroyed() => s_instance.Release(this);

    public void SetStageCount(int val) => StageCount = val;
    public bool IsStageCountAssigned() => StageCount > 0;
    public void SetIsStageFinish(bool is_stage_finish) => IsStageFinish = is_stage_finish;

    public void SetProgressPercents(int stage_index, float progress_percent)
    {
        var item = ItemAt(stage_index);
        if (item != null) item.ProgressPercent = progress_percent;
    }

    public void SetLevels(int current_level)
    {
        if (CurrentLevel != null) CurrentLevel.Text = current_level.ToString(CultureInfo.InvariantCulture);
        // Level 7 shows "7" and "8".
        if (NextLevel != null) NextLevel.Text = (current_level + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Resets the look and fill of the items only; the current index and state stay as they are.
    /// </summary>
    public void SetInCompleteAllStagesProgress()
    {
        if (StageItems == null) return;
        foreach (var item in StageItems)
        {
            if (item == null) continue;
            item.OnStageInCompleted();
            item.ProgressPercent = 0f;
        }
    }

    public void CheckStageIsCompleted()
    {
        if (CurrentStageState != EStageState.StageProcessing || !IsStageFinish) return;
        IsStageFinish = false;
        // The index moves on before the state changes, which is why OnFrame tints the item at
        // CurrentStageIndex - 1.
        CurrentStageIndex++;
        CurrentStageState = EStageState.CurrentStageCompleted;
    }

    public void CheckAllItemsSpotted()
    {
        var item = ItemAt(CurrentStageIndex);
        if (item != null && item.StageItemCount == item.SpottedItemCount) CurrentStageState = EStageState.CurrentStageCompleted;
    }

    /// <summary>
    /// Gives null before the items are made, for an index out of range, or for a clone without the
    /// component, so callers need only a null check.
    /// </summary>
    CStagedUIItem? ItemAt(int index) => StageItems != null && index >= 0 && index < StageItems.Length ? StageItems[index] : null;

    protected override void OnFrame()
    {
        switch (CurrentStageState)
        {
            case EStageState.WaitForStageCount:
                if (StageCount > 0) CurrentStageState = EStageState.InitState;
                break;
            case EStageState.InitState:
                MakeItems();
                CurrentStageState = EStageState.StageProcessing;
                break;
            case EStageState.StageProcessing:
                CheckStageIsCompleted();
                break;
            case EStageState.CurrentStageCompleted:
                // The stage just finished shows its completed colour.
                ItemAt(CurrentStageIndex - 1)?.OnStageCompleted();
                CurrentStageState = EStageState.StageProcessing;
                // With 3 stages, the first finish makes the index 1 and processing goes on; the
                // third makes it 3, and the bar ends in a state this switch does not handle, so
                // later flags have no effect.
                if (CurrentStageIndex == StageCount)
                {
                    CurrentStageState = EStageState.AllStageCompleted;
                    Log.Info("All Stages Done!");
                }
                break;
        }
    }

    void MakeItems()
    {
        StageItems = new CStagedUIItem?[StageCount];
        Log.Info("Stage Count:" + StageCount);
        // The array exists by now, so without a template the stages are still counted, only with
        // no items to show.
        if (StagedUIItemTemplate == null) return;
        for (int i = 0; i < StageCount; i++)
        {
            var clone = SceneObject.Clone(StagedUIItemTemplate, Container?.Transform);
            // Activated by hand so that a template kept hidden in the scene still gives visible
            // items.
            clone.SetActive(true);
            clone.Transform.LocalScale = System.Numerics.Vector3.One;
            var item = clone.GetComponent<CStagedUIItem>();
            StageItems[i] = item;
            item?.OnStageInCompleted();
        }
    }
}
