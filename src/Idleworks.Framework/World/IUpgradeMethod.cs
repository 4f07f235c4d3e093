namespace Idleworks.Framework.World;

/// <summary>A price rule: what going from <c>level</c> to the next level costs.</summary>
public interface IUpgradeMethod
{
    int GetCost(int level);
}
