namespace Idleworks.Framework.Foundation;

/// <summary>A multimap from an int key to a set of items; removals are silent.</summary>
public class CDictionaryOfCollection<TItem>
{
    public Dictionary<int, HashSet<TItem>> Dict = new();

    public void Add(int category, TItem item)
    {
        if (!Dict.TryGetValue(category, out var set))
        {
            set = new HashSet<TItem>();
            Dict.Add(category, set);
        }
        set.Add(item);
    }

    public HashSet<TItem>? GetItems(int key) => Dict.TryGetValue(key, out var set) ? set : null;

    public TItem? GetItemAt(int key, int ind)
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

    public int GetItemCount(int key) => Dict.TryGetValue(key, out var set) ? set.Count : 0;

    public int GetTotalItemsCount()
    {
        int total = 0;
        foreach (var set in Dict.Values) total += set.Count;
        return total;
    }

    public List<int> GetKeys() => new(Dict.Keys);

    public void RemoveItem(int key, TItem search_item)
    {
        if (Dict.TryGetValue(key, out var set)) set.Remove(search_item);
    }

    public void RemoveAll() => Dict.Clear();
}
