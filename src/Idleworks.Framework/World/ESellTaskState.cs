namespace Idleworks.Framework.World;

/// <summary>A shop customer's errand: still buying, or bought and walking back.</summary>
public enum ESellTaskState
{
    OnGoing = 0,
    Complete = 1,
}
