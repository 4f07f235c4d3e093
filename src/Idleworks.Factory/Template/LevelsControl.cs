namespace Idleworks.Factory.Template;

/// <summary>A component the level can carry that does nothing of its own.</summary>
public class LevelsControl : Component
{
}
