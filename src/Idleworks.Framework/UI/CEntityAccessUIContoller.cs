using System.Globalization;

namespace Idleworks.Framework.UI;

/// <summary>
/// The info panel of a world entity (a vehicle's load, a milking's progress): two capacity texts, a progress bar and an
/// icon. <see cref="SetCapacity"/> writes the current count into <see cref="MaxCapacityText"/> and the maximum into
/// <see cref="CurrentCapacityText"/>; the level data places the two texts accordingly.
/// </summary>
public class CEntityAccessUIContoller : Component
{
    public UiText? MaxCapacityText;
    public UiText? CurrentCapacityText;
    public SceneObject? ProgressBar;
    public UiImage? ProgressFillImage;
    public UiImage? IconImage;

    public void SetCapacity(int current_capacity, int max_capacity)
    {
        if (MaxCapacityText != null) MaxCapacityText.Text = current_capacity.ToString(CultureInfo.InvariantCulture);
        if (CurrentCapacityText != null) CurrentCapacityText.Text = max_capacity.ToString(CultureInfo.InvariantCulture);
    }

    public void ActivateProgressBar(bool is_activated) => ProgressBar?.SetActive(is_activated);

    public void SetProgressBar(float progress)
    {
        if (ProgressFillImage != null) ProgressFillImage.FillAmount = progress;
    }

    public void SetIcon(string? sprite)
    {
        if (IconImage != null) IconImage.Sprite = sprite;
    }

    /// <summary>Fills the bar from where it is to full over the given seconds.</summary>
    public void SetProgressFillInTime(float duration)
    {
        if (ProgressFillImage != null) TweenTargets.Fill(ProgressFillImage, 1f, duration);
    }

    /// <summary>Stops the bar's fill where it stands.</summary>
    public void KillProgressFillTween()
    {
        if (ProgressFillImage != null) Tween.KillTweensOf(ProgressFillImage);
    }
}
