namespace Idleworks.Engine.Animation;

/// <summary>A moment of an animator state, as a fraction of one pass (level data), and whether it fired in this pass.</summary>
public class StateInstant
{
    /// <summary>A disabled instant never fires.</summary>
    public bool Enabled = true;

    /// <summary>The moment as a fraction of one pass of the state: 0 at its start, 1 at its end.</summary>
    public float Time;

    /// <summary>The number reported with the instant, telling listeners which moment it was.</summary>
    public int Key;

    /// <summary>Fired in the current pass (run-time).</summary>
    [NonSerialized] public bool IsTriggered;

    /// <summary>Whole passes completed when it last fired (run-time).</summary>
    [NonSerialized] public int LoopCountWhenTriggered;

    public StateInstant() { }

    public StateInstant(float time, int key = 0)
    {
        Time = time;
        Key = key;
    }

    /// <summary>
    /// One update of a moment of a playing state, for any holder of these flags: a fired moment of a looping state is
    /// re-armed once the pass count differs from the one it fired in (and is tested from the next update on); an armed
    /// moment fires when the current pass has reached its time. True when it fires in this update.
    /// </summary>
    public static bool Step(float time, ref bool isTriggered, ref int loopCountWhenTriggered, in StatePlayback state)
    {
        float n = state.NormalizedTime;
        int whole = (int)MathF.Floor(n);
        if (isTriggered)
        {
            if (state.Loop && whole != loopCountWhenTriggered) isTriggered = false;
            return false;
        }
        if (n - whole < time) return false;
        isTriggered = true;
        loopCountWhenTriggered = whole;
        return true;
    }
}
