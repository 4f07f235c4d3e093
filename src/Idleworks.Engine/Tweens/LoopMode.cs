namespace Idleworks.Engine.Tweens;

/// <summary>How a repeating tween starts its next cycle.</summary>
public enum LoopMode
{
    /// <summary>Every cycle runs from the start value to the end value.</summary>
    Restart = 0,
    /// <summary>Cycles alternate direction: there, back, there...</summary>
    Yoyo = 1,
}
