using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>Starts a crowd member's cheering at a random phase, so that a crowd does not cheer in step.</summary>
public class CCrowd : Component
{
    [NonSerialized] public StateAnimator? mAnimator;

    protected override void OnFirstFrame()
    {
        mAnimator = GetComponent<StateAnimator>();
        mAnimator?.Play("Cheering", 0, Rng.Value);
    }
}
