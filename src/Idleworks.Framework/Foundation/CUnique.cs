/*
 * Hands out integer ids from one lazily created shared counter; if Singleton is set to null, the
 * next GetInstance restarts at 0.
 */
namespace Idleworks.Framework.Foundation;

/// <summary>Increasing integer ids for the run: 0, 1, 2, ...</summary>
public sealed class CUnique
{
    static readonly SingletonSlot<CUnique> s_instance = new();
    public static CUnique? Singleton { get => s_instance.Value; set => s_instance.Value = value; }
    public int ID;

    CUnique() { }

    public static CUnique GetInstance() => Singleton ??= new CUnique();

    public int GetUniqueID() => ID++;
}
