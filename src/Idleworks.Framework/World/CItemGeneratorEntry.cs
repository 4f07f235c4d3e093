namespace Idleworks.Framework.World;

/// <summary>Whether a generator also refills by itself when the goods it feeds have run out.</summary>
public enum EItemGeneratorMode
{
    External = 0,
    Auto = 1,
}

/// <summary>One kind of item a generator dispenses and how many of it a full set holds.</summary>
[Serializable]
public class CItemGeneratorEntry
{
    public int Count;
    public SceneObject? Item;
}
