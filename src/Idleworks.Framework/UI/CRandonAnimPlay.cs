/*
 * Adds up frame time until it reaches a random wait, then plays the clip and draws a new wait
 * between the two limits.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.UI;

/// <summary>Plays its object's clip animation at random intervals.</summary>
public class CRandonAnimPlay : Component
{
    public float MaxRandomWaitTimeInSeconds = 1f;
    public float MinRandomWaitTimeInSeconds;

    public ClipAnimation? mAnimation;
    [NonSerialized] public float CurrentWaitTime;
    [NonSerialized] public float Timer;
    public bool IsActive = true;

    protected override void OnCreated()
    {
        mAnimation ??= GetComponent<ClipAnimation>();
        CurrentWaitTime = CEngineUtil.GetRandomRange(MinRandomWaitTimeInSeconds, MaxRandomWaitTimeInSeconds);
    }

    protected override void OnFrame()
    {
        // While inactive the timer keeps its value, so the wait resumes where it stopped.
        if (!IsActive) return;
        Timer += EngineTime.Delta;
        if (Timer < CurrentWaitTime) return;
        mAnimation?.Play();
        // The next wait counts from the start of this play, not from the clip's end.
        CurrentWaitTime = CEngineUtil.GetRandomRange(MinRandomWaitTimeInSeconds, MaxRandomWaitTimeInSeconds);
        Timer = 0f;
    }
}
