namespace Idleworks.Framework.World;

/// <summary>How many coin objects one creator has lying in the level.</summary>
public class CCoinCounter
{
    public SceneObject? Creator;
    public int Count;
}
