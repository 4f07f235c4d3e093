/*
 * Looks up the main camera's ScreenEffects on the first frame, then passes the fade and steady
 * callbacks through Apply, which writes the distortion amount. Without that component only CurrVal
 * changes.
 */
namespace Idleworks.Framework.Motion;

/// <summary>A timed lens distortion of the main camera's picture, following the fades up to <see cref="EffectAmount"/>.</summary>
public class CLensDistortionEffect : CEffectBase
{
    public float EffectAmount;

    [NonSerialized] public ScreenEffects? PostProcessing;
    [NonSerialized] public float CurrVal;

    protected override void OnFirstFrame() => PostProcessing = SceneCamera.Main?.GetComponent<ScreenEffects>();

    public override void Init()
    {
        if (PostProcessing != null) PostProcessing.LensDistortionEnabled = true;
    }

    /// <summary>
    /// With EffectAmount 40, a percent of 25 gives 10 here and 30 in Fadeout.
    /// </summary>
    public override void Fadein(float percent) => Apply(EffectAmount * percent / 100f);
    public override void Fadeout(float percent) => Apply((1f - percent / 100f) * EffectAmount);
    /// <summary>
    /// Writes the last fade's amount again, so the steady phase holds whatever level the fade
    /// reached.
    /// </summary>
    public override void SteadyStateUpdate(float elp_time_sec) => Apply(CurrVal);

    public override void End()
    {
        if (PostProcessing == null) return;
        PostProcessing.LensDistortionAmount = 0f;
        PostProcessing.LensDistortionEnabled = false;
    }

    void Apply(float amount)
    {
        CurrVal = amount;
        if (PostProcessing != null) PostProcessing.LensDistortionAmount = amount;
    }

    protected override void OnDestroyed()
    {
        // A non-zero amount leaves the switch on, so destroying this effect does not cut off a
        // distortion still showing.
        if (Exists(PostProcessing) && PostProcessing!.LensDistortionAmount == 0f) PostProcessing.LensDistortionEnabled = false;
    }
}
