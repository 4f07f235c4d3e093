namespace Idleworks.Engine.Animation;

/// <summary>
/// A move from one state to another when all its conditions hold (level data). An empty <see cref="From"/> or "*" means
/// from any state. With <see cref="HasExitTime"/> it also waits until the source state's normalised time passes
/// <see cref="ExitTime"/> (in every pass of a looping state); without conditions it then goes on its own.
/// Triggers tested by a transition are consumed when it is taken.
/// </summary>
public sealed class AnimatorTransition
{
    public string From = "";
    public string To = "";
    public List<AnimatorCondition> Conditions = new();
    public bool HasExitTime;
    public float ExitTime = 1f;

    /// <summary>Cross-fade length: seconds with <see cref="FixedDuration"/>, else a fraction of the source state's length.</summary>
    public float Duration;
    public bool FixedDuration = true;

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset;

    /// <summary>For transitions from any state: whether the destination may be the state already playing.</summary>
    public bool CanTransitionToSelf;

    public bool IsFromAnyState => string.IsNullOrEmpty(From) || From == "*";

    public AnimatorTransition() { }

    public AnimatorTransition(string from, string to, params AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        Conditions.AddRange(conditions);
    }
}
