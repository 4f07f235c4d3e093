namespace Idleworks.Framework.Foundation;

/// <summary>
/// What the multimaps share: a key's bucket is created on its first <see cref="Add"/>, and the buckets belong to the
/// multimap while the items do not. The bucket kind (a set or a list) decides whether an item can stand twice.
/// </summary>
public abstract class CMultimapBase<TKey, TItem, TBucket> where TKey : notnull where TBucket : ICollection<TItem>, new()
{
    public Dictionary<TKey, TBucket> Dict = new();

    public void Add(TKey category, TItem item)
    {
        if (!Dict.TryGetValue(category, out var bucket))
        {
            bucket = new TBucket();
            Dict.Add(category, bucket);
        }
        bucket.Add(item);
    }

    /// <summary>The key's own bucket (changing it changes the multimap), or null for a key never added.</summary>
    public TBucket? GetItems(TKey key) => Dict.TryGetValue(key, out var bucket) ? bucket : default;

    /// <summary>The element at a position of the bucket's own order; the default for an absent key or an index out of range.</summary>
    public TItem? GetItemAt(TKey key, int ind)
    {
        if (ind < 0 || !Dict.TryGetValue(key, out var bucket) || ind >= bucket.Count) return default;
        if (bucket is IList<TItem> list) return list[ind];
        int i = 0;
        // A set walked as itself, not through the interface: a lookup per sold item would box an enumerator each time.
        if (bucket is HashSet<TItem> set)
        {
            foreach (var item in set)
            {
                if (i == ind) return item;
                i++;
            }
            return default;
        }
        foreach (var item in bucket)
        {
            if (i == ind) return item;
            i++;
        }
        return default;
    }

    public int GetItemCount(TKey key) => Dict.TryGetValue(key, out var bucket) ? bucket.Count : 0;

    public int GetTotalItemsCount()
    {
        int total = 0;
        foreach (var bucket in Dict.Values) total += bucket.Count;
        return total;
    }

    public List<TKey> GetKeys() => new(Dict.Keys);

    public void RemoveAll() => Dict.Clear();
}
