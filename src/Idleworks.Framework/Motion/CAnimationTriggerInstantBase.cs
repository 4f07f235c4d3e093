namespace Idleworks.Framework.Motion;

/// <summary>
/// A moment of an animator state, as a fraction of one pass (level data), published with <see cref="TriggerKey"/> when
/// the state's playback passes it; it remembers whether it has fired in the current pass.
/// </summary>
public class CAnimationTriggerInstantBase
{
    [NonSerialized] protected int TriggerKey;

    public bool Enabled = true;

    /// <summary>0 at the state's start, 1 at its end.</summary>
    public float TriggerInstant;

    /// <summary>
    /// The payload this instant is published with, filled again at each publish: machines fire their instants at every
    /// batch, and a payload each time would be garbage. Listeners read it while they are called.
    /// </summary>
    [NonSerialized] internal CAnimationTriggerArgs? Args;

    [NonSerialized] public bool IsTriggered;
    [NonSerialized] public int LoopCountWhenTriggered;

    public void SetIsTriggered(bool val) => IsTriggered = val;
    public bool GetIsTriggered() => IsTriggered;
    public void SetLoopCountWhenTriggered(int val) => LoopCountWhenTriggered = val;
    public int GetLoopCountWhenTriggered() => LoopCountWhenTriggered;
    public int GetTriggerKey() => TriggerKey;
    public void SetTriggerKey(int key) => TriggerKey = key;

    /// <summary>Sets <see cref="TriggerKey"/> from the instant's own settings; called when a behaviour receives its instants.</summary>
    public virtual void AssignKey()
    {
    }
}
