
namespace Idleworks.Framework.Foundation;

/// <summary>One pooled template of the level data.</summary>
[Serializable]
public class CSourceObjectInfo
{
    /// <summary>A label only.</summary>
    public string Name = "";
    public SceneObject? SourceObject;
    /// <summary>Clones made at start.</summary>
    public int PoolCount = 10;
    /// <summary>Make more when the pool runs dry.</summary>
    public bool Repool = true;
    /// <summary>Clones added each time it runs dry.</summary>
    public int RepoolCount = 10;

    public int GetInstanceId() => SourceObject?.InstanceId ?? 0;
}

/// <summary>The settings of one pool.</summary>
public struct SPoolInfo
{
    public SceneObject SourceObject;
    public int InitialPoolCount;
    public bool IsRepool;
    public int RepoolCount;
}
