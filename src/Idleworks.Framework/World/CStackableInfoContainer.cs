using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>The root of the "stackableinfo" file: the saved items in the order written.</summary>
[Serializable]
public class CStackableInfoContainer
{
    public const string FileName = "stackableinfo";

    public List<CStackableInfo> Info = new();

    public void Add(CStackableInfo info) => Info.Add(info);
    public void Reset() => Info.Clear();

    /// <summary>Replaces the file as a whole; a failed write keeps the previous file.</summary>
    public void Save() => new CNonvolatileAccessor<CStackableInfoContainer>().Write(this, FileName);

    /// <summary>The saved items, or none when the file is missing or cannot be read.</summary>
    public static CStackableInfoContainer? Load()
    {
        var container = new CNonvolatileAccessor<CStackableInfoContainer>().Read(FileName, out bool loaded);
        return loaded ? container : null;
    }
}
