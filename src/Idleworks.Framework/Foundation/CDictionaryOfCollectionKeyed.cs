using Idleworks.Engine;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// A multimap from a key to a set of items; a key's set is created on its first <see cref="Add"/>.
/// Buckets belong to the multimap, the items do not.
/// </summary>
public class CDictionaryOfCollectionKeyed<TKeyItem, TItem> where TKeyItem : notnull
{
    public Dictionary<TKeyItem, HashSet<TItem>> Dict = new();

    /// <summary>An item already in the key's set is not added again.</summary>
    public void Add(TKeyItem category, TItem item)
    {
        if (!Dict.TryGetValue(category, out var set))
        {
            set = new HashSet<TItem>();
            Dict.Add(category, set);
        }
        set.Add(item);
    }

    /// <summary>The key's own set (changing it changes the multimap), or null for a key never added.</summary>
    public HashSet<TItem>? GetItems(TKeyItem key) => Dict.TryGetValue(key, out var set) ? set : null;

    /// <summary>The element at a position of the set's own order; the default for an absent key or an index out of range.</summary>
    public TItem? GetItemAt(TKeyItem key, int ind)
    {
        if (ind < 0 || !Dict.TryGetValue(key, out var set) || ind >= set.Count) return default;
        int i = 0;
        foreach (var item in set)
        {
            if (i == ind) return item;
            i++;
        }
        return default;
    }

    public int GetItemCount(TKeyItem key) => Dict.TryGetValue(key, out var set) ? set.Count : 0;

    public int GetTotalItemsCount()
    {
        int total = 0;
        foreach (var set in Dict.Values) total += set.Count;
        return total;
    }

    public List<TKeyItem> GetKeys() => new(Dict.Keys);

    /// <summary>Empties the key's set; the key itself stays.</summary>
    public void RemoveItems(TKeyItem key)
    {
        if (Dict.TryGetValue(key, out var set)) set.Clear();
    }

    public void RemoveItem(TKeyItem key, TItem search_item)
    {
        if (!Dict.TryGetValue(key, out var set)) return;
        if (!set.Remove(search_item)) Log.Error("Item Remove Error");
    }

    public void RemoveAll() => Dict.Clear();
}
