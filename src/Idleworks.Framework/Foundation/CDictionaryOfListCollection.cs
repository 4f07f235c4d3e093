namespace Idleworks.Framework.Foundation;

/// <summary>A multimap from an int key to a list of items in insertion order, duplicates kept; removals are silent.</summary>
public class CDictionaryOfListCollection<TItem>
{
    public Dictionary<int, List<TItem>> Dict = new();

    public void Add(int category, TItem item)
    {
        if (!Dict.TryGetValue(category, out var list))
        {
            list = new List<TItem>();
            Dict.Add(category, list);
        }
        list.Add(item);
    }

    public List<TItem>? GetItems(int key) => Dict.TryGetValue(key, out var list) ? list : null;

    public TItem? GetItemAt(int key, int ind)
    {
        if (ind < 0 || !Dict.TryGetValue(key, out var list) || ind >= list.Count) return default;
        return list[ind];
    }

    public int GetItemCount(int key) => Dict.TryGetValue(key, out var list) ? list.Count : 0;

    public int GetTotalItemsCount()
    {
        int total = 0;
        foreach (var list in Dict.Values) total += list.Count;
        return total;
    }

    public List<int> GetKeys() => new(Dict.Keys);

    /// <summary>Removes the first equal element.</summary>
    public void RemoveItem(int key, TItem search_item)
    {
        if (Dict.TryGetValue(key, out var list)) list.Remove(search_item);
    }

    public void RemoveAll() => Dict.Clear();
}
