/*
 * Shows one stage as a fill that glides towards its percentage and a tint for finished or
 * unfinished. Others only set ProgressPercent; each frame passes it to the ramp as a target and
 * copies the ramp's value to the image.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.UI;

/// <summary>One stage of a staged progress bar: its fill follows <see cref="ProgressPercent"/> at two full bars per second.</summary>
public class CStagedUIItem : Component
{
    public Color InCompletedColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color CompletedColor = new(0f, 1f, 0f, 1f);
    [NonSerialized] public int StageItemCount;
    [NonSerialized] public int SpottedItemCount;
    /// <summary>
    /// From 0 to 100, divided by 100 for the fill: 50 aims at 0.5, which takes a quarter of a
    /// second from empty.
    /// </summary>
    [NonSerialized] public float ProgressPercent;
    public UiImage? FillingImage;
    [NonSerialized] public CRampGeneric? ProgressRamp;

    protected override void OnFirstFrame()
    {
        if (FillingImage != null) FillingImage.FillMethod = UiFillMethod.Horizontal;
        ProgressRamp = new CRampGeneric { RampRate = 2f };
        ProgressRamp.Start(0f);
    }

    protected override void OnFrame()
    {
        // The ramp is made on the first frame; a percentage set earlier is kept and reached from
        // an empty bar.
        if (ProgressRamp == null) return;
        ProgressRamp.TargetVal = ProgressPercent / 100f;
        float fill = ProgressRamp.Update();
        if (FillingImage != null) FillingImage.FillAmount = fill;
    }

    public void SetStageToText(int stage_number)
    {
        // The true lets it find a label on an inactive child too.
        var text = GetComponentInChildren<UiText>(true);
        if (text != null) text.Text = "Stage " + stage_number;
    }

    public void SetStageItemCount(int val) => StageItemCount = val;
    public void IncreaseSpottedItemCount(int val) => SpottedItemCount += val;
    public void SetProgressPercentStaged(float val) => ProgressPercent = val;
    /// <summary>
    /// Tests equality: with a count of 3 it holds at 3 spotted, not at 2. A fresh item, 0 of 0,
    /// also passes.
    /// </summary>
    public bool IsAllItemSpotted() => StageItemCount == SpottedItemCount;

    public void OnStageInCompleted() => Tint(InCompletedColor);

    public void OnStageCompleted() => Tint(CompletedColor);

    void Tint(Color color)
    {
        // Looked up on each call, because CStagedProgressUI tints a clone as soon as it is made,
        // before its first frame. This is the image on the item itself, not the FillingImage
        // field.
        var image = GetComponent<UiImage>();
        if (image == null)
        {
            Log.Error("There isn't Image Component.Add Image Component");
            return;
        }
        image.Color = color;
    }
}
