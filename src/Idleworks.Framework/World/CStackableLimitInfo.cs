namespace Idleworks.Framework.World;

/// <summary>The limit of one item type in a stack and how many of that type it holds now.</summary>
[Serializable]
public class CStackableLimitInfo
{
    public int StackableObjectType;
    public int MaxObjectCount;
    public int CurrentCount;

    /// <summary>True when a positive limit is reached; a limit of 0 reads as open here, though admission refuses it.</summary>
    public bool GetIsReachedLimit() => MaxObjectCount > 0 && CurrentCount >= MaxObjectCount;
}
