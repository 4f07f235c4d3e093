/*
 * Files one grid cell's objects in a hash set per key, created on the first add, so repeated adds
 * keep one copy.
 */
namespace Idleworks.Framework.Foundation;

/// <summary>One grid cell: sets of objects under integer keys.</summary>
public class CGenericMapEntry
{
    public Dictionary<int, HashSet<object>> Entries = new();

    public Dictionary<int, HashSet<object>> GetEntries() => Entries;

    public void AddObject(int key, object val)
    {
        if (!Entries.TryGetValue(key, out var set))
        {
            set = new HashSet<object>();
            Entries.Add(key, set);
        }
        set.Add(val);
    }

    public HashSet<object>? GetObjects(int key) => Entries.TryGetValue(key, out var set) ? set : null;

    /// <summary>
    /// An emptied set stays in Entries, so GetObjects then returns an empty set, not null.
    /// </summary>
    public bool RemoveObject(int key, object val) => Entries.TryGetValue(key, out var set) && set.Remove(val);
}
