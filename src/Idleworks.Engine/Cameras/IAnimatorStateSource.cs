namespace Idleworks.Engine.Cameras;

/// <summary>Tells which animator state is playing, for components that follow an animator by state name.</summary>
public interface IAnimatorStateSource
{
    /// <summary>The name of the state playing now on the given layer (0 is the base layer), or null when none plays.</summary>
    string? GetCurrentStateName(int layer);
}
