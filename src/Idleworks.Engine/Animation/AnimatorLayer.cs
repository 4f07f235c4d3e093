namespace Idleworks.Engine.Animation;

/// <summary>A state machine of an animator (level data); layers run side by side, each in one state at a time.</summary>
public sealed class AnimatorLayer
{
    public string Name = "";

    /// <summary>The state the layer starts in; the first state when empty or unknown.</summary>
    public string DefaultState = "";

    public List<AnimatorState> States = new();

    /// <summary>Checked in list order; the first that can be taken is.</summary>
    public List<AnimatorTransition> Transitions = new();

    public AnimatorLayer() { }

    public AnimatorLayer(string name) => Name = name;
}
