/*
 * Displays the text and progress that CMissionManager pushes in through the static Instance every
 * few frames. The manager checks GetIsEnabled first, then shows or hides the object itself.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>The HUD widget with the first mission of the day not done yet; the tutorial switches it on.</summary>
public class CMissionDisplayControllerCurrentMission : CJobBase
{
    static readonly SingletonSlot<CMissionDisplayControllerCurrentMission> s_instance = new();
    public static CMissionDisplayControllerCurrentMission? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public UiText? MissionText;
    public UiText? BarText;
    public UiImage? BarFill;
    /// <summary>
    /// The switch, kept apart from the object's active state: the manager may hide the widget when
    /// all missions are done while this stays true, so it can show again.
    /// </summary>
    public bool IsEnabled;
    Vector3 _scale;

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this);
        // Must be read before OnEnabled zeroes the scale, or the tween would end at zero.
        _scale = Transform.LocalScale;
        Owner.SetActive(IsEnabled);
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Each activation starts from nothing and springs up to the stored size.
        Transform.LocalScale = Vector3.Zero;
        Tween.Scale(Transform, _scale, 1f).WithEase(EaseType.OutElastic, 1.5f).BindTo(this);
    }

    public void SetIsEnabled(bool val)
    {
        IsEnabled = val;
        Owner.SetActive(val);
    }

    public bool GetIsEnabled() => IsEnabled;

    public void SetMissionText(string text)
    {
        if (MissionText != null) MissionText.Text = text;
    }

    public string GetMissionText() => MissionText?.Text ?? "";

    public void SetProgressFillPercent(float percent)
    {
        if (BarFill != null) BarFill.FillAmount = percent * 0.01f;
    }

    public void SetProgressBarText(string text)
    {
        if (BarText != null) BarText.Text = text;
    }
}
