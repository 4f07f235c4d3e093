namespace Idleworks.Engine;

/// <summary>
/// What an animator plays: its parameters and layers (level data). Each <see cref="StateAnimator"/> should have its own
/// graph (cloning an object copies it), because the state behaviours inside keep per-animator state.
/// </summary>
public sealed class AnimatorGraph
{
    public List<AnimatorParameter> Parameters = new();
    public List<AnimatorLayer> Layers = new();
}
