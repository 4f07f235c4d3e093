namespace Idleworks.Framework.Motion;

/// <summary>
/// Typed access to an animator by integer ids, through the <see cref="CAnimatorParamContainer"/> on the same object
/// (found once, when created), plus cross-fades into named states.
/// </summary>
public class CAnimatorControllerBase : Component
{
    public StateAnimator? mAnimator;

    [NonSerialized] protected CAnimatorParamContainer? AnimatorParamContainer;

    protected override void OnCreated() => AnimatorParamContainer = GetComponent<CAnimatorParamContainer>();

    public void SetParamValue(int id, float val) => AnimatorParamContainer?.SetParam(id, val);
    public void SetParamValue(int id, bool val) => AnimatorParamContainer?.SetBoolParam(id, val);
    public void SetParamValue(int id, int val) => AnimatorParamContainer?.SetIntParam(id, val);
    public void SetTrigger(int id) => AnimatorParamContainer?.SetTrigger(id);
    public void ResetTrigger(int id) => AnimatorParamContainer?.ResetTrigger(id);

    /// <summary>The bool parameter of <paramref name="id"/>; <paramref name="ret"/> tells whether the id is known.</summary>
    public bool GetParamValue(int id, out bool ret)
    {
        if (AnimatorParamContainer == null)
        {
            ret = false;
            return false;
        }
        return AnimatorParamContainer.GetBoolParam(id, out ret);
    }

    /// <summary>A cross-fade with its length and start offset as fractions (0..1, both ends included) of the state's length.</summary>
    public void CrossFadeInNormalizedTimeInto(string state, float transitionDurationInNormalizedTime, int layer, float timeOffsetInNormalizedTime)
    {
        if (!(transitionDurationInNormalizedTime >= 0f && transitionDurationInNormalizedTime <= 1f))
            throw new ArgumentException("transitionDurationInNormalizedTime is not normalized");
        if (!(timeOffsetInNormalizedTime >= 0f && timeOffsetInNormalizedTime <= 1f))
            throw new ArgumentException("timeOffsetInNormalizedTime is not normalized");
        mAnimator?.CrossFade(state, transitionDurationInNormalizedTime, layer, timeOffsetInNormalizedTime);
    }

    public void CrossFadeInFixedTimeIntoInto(string state, float transitionDurationInSeconds, int layer, float timeOffsetInSeconds) =>
        mAnimator?.CrossFadeInFixedTime(state, transitionDurationInSeconds, layer, timeOffsetInSeconds);
}
