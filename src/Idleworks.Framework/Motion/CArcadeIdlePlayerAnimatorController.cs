namespace Idleworks.Framework.Motion;

/// <summary>The player's animations; each value's name is a trigger parameter.</summary>
public enum EArcadeIdleAnimatorParams
{
    NoStackIdle = 0,
    NoStackRun = 1,
    StackIdle = 2,
    StackRun = 3,
    Awake = 4,
    Sit = 5,
}

/// <summary>Plays the player's animations by value: each change fires the trigger named after the new value, once.</summary>
public class CArcadeIdlePlayerAnimatorController : CAnimatorControllerBase
{
    static readonly int[] ParamIds = Array.ConvertAll(Enum.GetNames<EArcadeIdleAnimatorParams>(), StateAnimator.NameToId);

    [NonSerialized] public EArcadeIdleAnimatorParams CurrentPlayingState = EArcadeIdleAnimatorParams.NoStackIdle;

    public void Play(EArcadeIdleAnimatorParams anim)
    {
        if (anim == CurrentPlayingState) return;
        mAnimator?.SetTrigger(ParamIds[(int)anim]);
        CurrentPlayingState = anim;
    }
}
