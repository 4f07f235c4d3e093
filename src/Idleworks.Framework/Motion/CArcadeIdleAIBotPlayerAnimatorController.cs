namespace Idleworks.Framework.Motion;

/// <summary>The animations of worker bots, buyers, drivers and the thief; each value's name is a bool (or trigger) parameter.</summary>
public enum EArcadeIdleAIBotAnimatorParams
{
    Idle = 0,
    Run = 1,
    Carrying = 2,
    Sleeping = 3,
    StackIdle = 4,
    Drive = 5,
    Milking = 6,
    ThiefWalking = 7,
}

/// <summary>
/// Plays a bot's animations by value: <see cref="Play"/> sets the bool named after the value and clears the other
/// seven, <see cref="PlayTrigger"/> sets the trigger of that name; both act only when the value changes.
/// </summary>
public class CArcadeIdleAIBotPlayerAnimatorController : CAnimatorControllerBase
{
    static readonly int[] ParamIds = Array.ConvertAll(Enum.GetNames<EArcadeIdleAIBotAnimatorParams>(), StateAnimator.NameToId);
    static readonly int SpeedMultiplierId = StateAnimator.NameToId("SpeedMultiplier");

    [NonSerialized] public EArcadeIdleAIBotAnimatorParams CurrentPlayingState = EArcadeIdleAIBotAnimatorParams.Idle;

    public void Play(EArcadeIdleAIBotAnimatorParams anim)
    {
        if (anim == CurrentPlayingState) return;
        if (mAnimator != null)
        {
            for (int i = 0; i < ParamIds.Length; i++) mAnimator.SetBool(ParamIds[i], false);
            mAnimator.SetBool(ParamIds[(int)anim], true);
        }
        CurrentPlayingState = anim;
    }

    public void PlayTrigger(EArcadeIdleAIBotAnimatorParams anim)
    {
        if (anim == CurrentPlayingState) return;
        mAnimator?.SetTrigger(ParamIds[(int)anim]);
        CurrentPlayingState = anim;
    }

    public void SetSpeedMultiplier(float multiplier) => mAnimator?.SetFloat(SpeedMultiplierId, multiplier);
}
