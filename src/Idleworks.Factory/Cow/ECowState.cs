namespace Idleworks.Factory.Cow;

/// <summary>The milking station's states; one transition per update.</summary>
public enum ECowState
{
    Idle = 0,
    MilkingStarted = 1,
    Milking = 2,
    BucketFull = 3,
    MilkingEnded = 4,
    WaitBucketDeliver = 5,
    BucketDeliverComplete = 6,
    PreAutoExit = 7,
    AutoExit = 8,
}

/// <summary>The cow animator's bool parameters.</summary>
public enum ECowAnimationParamName
{
    CowEating = 0,
    CowNotHungry = 1,
}
