namespace Idleworks.Engine.Animation;

/// <summary>
/// What an animator plays: its parameters and layers (level data). Each <see cref="StateAnimator"/> should have its own
/// graph (cloning an object copies it), because the state behaviours inside keep per-animator state. The animator reads
/// the graph when it first needs it; after editing a graph it already plays, hand it over again with
/// <see cref="StateAnimator.SetGraph"/>.
/// </summary>
public sealed class AnimatorGraph
{
    public List<AnimatorParameter> Parameters = new();
    public List<AnimatorLayer> Layers = new();
}
