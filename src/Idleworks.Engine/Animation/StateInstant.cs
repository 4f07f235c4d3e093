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
}
