using System.Collections;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>
/// The race results list: one row per racer, each growing in half a second after the one above it, while the whole
/// list fades in. While the component is enabled the objects in <see cref="ToggleOffObjects"/> are hidden.
/// </summary>
public class CRaceResultUI : Component
{
    /// <summary>The delay between one row starting to grow and the next.</summary>
    public const float RowDelaySec = 0.5f;

    [NonSerialized] public SceneObject? RaceResultUI;
    public UiCanvasGroup? RaceResultCanvasGoup;
    public UiRect? Content;
    public SceneObject? RaceResultItem;
    public SceneObject? Position;
    [NonSerialized] public List<CRaceResultItem> RaceResultItems = new();
    public List<SceneObject> ToggleOffObjects = new();

    [NonSerialized] Routine? _fade;

    protected override void OnCreated() => RaceResultUI = Owner;

    protected override void OnEnabled()
    {
        foreach (var obj in ToggleOffObjects)
            if (SceneObject.Exists(obj)) obj.SetActive(false);
    }

    protected override void OnDisabled()
    {
        HideRaceResultUI();
        foreach (var obj in ToggleOffObjects)
            if (SceneObject.Exists(obj)) obj.SetActive(true);
    }

    public void ShowRaceResultUI(IReadOnlyList<CRacerResult> results)
    {
        // A list that starts hidden is first shown before its own creation step has run.
        RaceResultUI ??= Owner;
        RaceResultUI.SetActive(true);
        CEngineUtil.SetActive(Position, false);
        foreach (var row in RaceResultItems)
            if (Exists(row)) CEngineUtil.Destroy(row.Owner, CObjectPoolingSystem.Instance);
        RaceResultItems.Clear();

        if (!SceneObject.Exists(RaceResultItem) || Content == null)
        {
            Log.Error("race results " + Name + " need a row template and a content rect");
            return;
        }
        for (int i = 0; i < results.Count; i++)
        {
            var clone = CEngineUtil.Clone(RaceResultItem, CObjectPoolingSystem.Instance, false);
            if (clone == null) continue;
            clone.Transform.SetParent(Content.Transform, false);
            // A clone starts at the root with the template's world scale, which on a scaled canvas is not the row's own.
            clone.Transform.LocalScale = RaceResultItem!.Transform.LocalScale;
            var row = clone.GetComponent<CRaceResultItem>();
            if (row == null)
            {
                Log.Error("race result row template " + RaceResultItem!.Name + " has no CRaceResultItem");
                CEngineUtil.Destroy(clone, CObjectPoolingSystem.Instance);
                continue;
            }
            RaceResultItems.Add(row);
            var r = results[i];
            row.SetRaceResultItemValues(r.Place, r.CountyFlag, r.RacerName, r.Score, r.IsPlayer);
            clone.SetActive(true);
            clone.AddComponent<CUIAnimatedFadeIn>().Animate(i * RowDelaySec);
        }
        StopRoutine(_fade);
        _fade = StartRoutine(FadeIn());
    }

    IEnumerator FadeIn()
    {
        if (RaceResultCanvasGoup == null) yield break;
        RaceResultCanvasGoup.Alpha = 0f;
        float t = 0f;
        while (t < 0.75f)
        {
            RaceResultCanvasGoup.Alpha = t;
            t += EngineTime.Delta * 4f;
            yield return Wait.NextFrame;
        }
        RaceResultCanvasGoup.Alpha = 1f;
    }

    public void HideRaceResultUI()
    {
        StopRoutine(_fade);
        foreach (var row in RaceResultItems)
        {
            if (!Exists(row)) continue;
            row.Transform.SetParent(null, false);
            row.Owner.SetActive(false);
            CEngineUtil.Destroy(row.Owner, CObjectPoolingSystem.Instance);
        }
        RaceResultItems.Clear();
        if (Content != null)
            for (int i = Content.Transform.ChildCount - 1; i >= 0; i--) Content.Transform.GetChild(i).SetParent(null, false);
        if (RaceResultCanvasGoup != null) RaceResultCanvasGoup.Alpha = 0f;
        RaceResultUI?.SetActive(false);
        CEngineUtil.SetActive(Position, true);
    }
}
