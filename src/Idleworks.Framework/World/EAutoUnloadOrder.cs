namespace Idleworks.Framework.World;

/// <summary>Which end of an output marker is handed out first.</summary>
public enum EAutoUnloadOrder
{
    UnloadFromEnd = 0,
    UnloadFromStart = 1,
}
