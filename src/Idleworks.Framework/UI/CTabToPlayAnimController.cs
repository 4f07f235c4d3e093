using System.Numerics;

namespace Idleworks.Framework.UI;

/// <summary>
/// Pulses the tap-to-play label (shrink and grow, repeated) while it is shown. The label is blank while it is off, and
/// gets its authored text back whenever it is shown again.
/// </summary>
public class CTabToPlayAnimController : Component
{
    public float AnimationDurationSec = 1f;
    public float MinLocalScaleFactor = 0.75f;
    Vector3 InitialScale;
    TweenSequence AnimSequence;
    UiText? mText;
    string TextValue = "";
    bool _pendingRestore;

    protected override void OnCreated()
    {
        InitialScale = Transform.LocalScale;
        mText = GetComponent<UiText>() ?? GetComponentInChildren<UiText>(true);
        TextValue = mText?.Text ?? "";
        SetText("");
    }

    protected override void OnEnabled()
    {
        float half = AnimationDurationSec * 0.5f;
        AnimSequence = Tween.Sequence()
            .Then(Tween.Scale(Transform, InitialScale * MinLocalScaleFactor, half))
            .Then(Tween.Scale(Transform, InitialScale, half))
            .Repeat(1000);
        SetText("");
    }

    protected override void OnFirstFrame() => SetText(TextValue);

    protected override void OnDisabled()
    {
        AnimSequence.Handle.Kill();
        AnimSequence = default;
        SetText("");
        _pendingRestore = true;
    }

    protected override void OnFrame()
    {
        if (!_pendingRestore) return;
        // Shown again after a hide: the authored text is restored (left empty it would pulse with no text).
        _pendingRestore = false;
        SetText(TextValue);
    }

    void SetText(string text)
    {
        if (mText != null) mText.Text = text;
    }
}
