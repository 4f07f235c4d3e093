namespace Idleworks.Framework.Foundation;

/// <summary>Increasing integer ids for the run: 0, 1, 2, ...</summary>
public sealed class CUnique
{
    public static CUnique? Singleton;
    public int ID;

    CUnique() { }

    public static CUnique GetInstance() => Singleton ??= new CUnique();

    public int GetUniqueID() => ID++;
}
