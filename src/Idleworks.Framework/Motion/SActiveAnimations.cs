namespace Idleworks.Framework.Motion;

/// <summary>The base and the additive animation a character plays now.</summary>
public struct SActiveAnimations
{
    public EAnimation BaseAnimation;
    public EAnimation AdditiveAnimation;

    public SActiveAnimations(EAnimation base_animation, EAnimation additive_animation)
    {
        BaseAnimation = base_animation;
        AdditiveAnimation = additive_animation;
    }
}
