/*
 * Drives the blur of the main camera's ScreenEffects, found on the first frame. Init switches it
 * on, the fades and the steady phase set its strength through Apply, and End clears the strength
 * before switching it off.
 */
namespace Idleworks.Framework.Motion;

/// <summary>A timed blur of the main camera's picture, following the fades up to <see cref="BlurAmount"/>.</summary>
public class CMotionBlurEffect : CEffectBase
{
    [NonSerialized] public bool BlurEnabled;
    public float BlurAmount;

    [NonSerialized] public ScreenEffects? PostProcessing;
    [NonSerialized] public float CurrBlur;

    protected override void OnFirstFrame() => PostProcessing = SceneCamera.Main?.GetComponent<ScreenEffects>();

    public override void Init()
    {
        // Set even when no ScreenEffects was found, so this flag tells that the effect runs, not
        // that a blur is visible.
        BlurEnabled = true;
        if (PostProcessing != null) PostProcessing.BlurEnabled = true;
    }

    public override void Fadein(float percent) => Apply(BlurAmount * percent / 100f);
    public override void Fadeout(float percent) => Apply((1f - percent / 100f) * BlurAmount);
    public override void SteadyStateUpdate(float elp_time_sec) => Apply(CurrBlur);

    public override void End()
    {
        BlurEnabled = false;
        if (PostProcessing == null) return;
        PostProcessing.BlurAmount = 0f;
        PostProcessing.BlurEnabled = false;
    }

    void Apply(float amount)
    {
        // Kept apart from the camera's own value, because SteadyStateUpdate feeds it back in to
        // hold the level.
        CurrBlur = amount;
        if (PostProcessing != null) PostProcessing.BlurAmount = amount;
    }

    protected override void OnDestroyed()
    {
        // Exists is tested first because the camera's component may be gone before this effect is.
        if (Exists(PostProcessing) && PostProcessing!.BlurAmount == 0f) PostProcessing.BlurEnabled = false;
    }
}
