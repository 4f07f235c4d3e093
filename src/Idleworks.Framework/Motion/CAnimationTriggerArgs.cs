using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.Motion;

/// <summary>A state's trigger instant was passed: its key and the animator playing the state.</summary>
public class CAnimationTriggerArgs : CObserverArgs
{
    public int TriggerKey;
    public StateAnimator? mAnimator;
}
