namespace Idleworks.Framework.World;

/// <summary>Which lock state an entity query searches.</summary>
public enum EEntityQueryArg
{
    Locked = 0,
    Unlocked = 1,
    Any = 2,
}
