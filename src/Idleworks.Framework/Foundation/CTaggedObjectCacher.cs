
/*
 * Keeps a list of scene objects or components per tag, filled by the Cache methods and then read,
 * switched or cloned as a group. Gather finds the active tagged descendants, and the Cache methods
 * append them to the tag's list in ObjectsMap. A list can mix objects, components and nulls, so
 * the batch methods pass entries through ObjectOf to get back to a scene object. Nothing here
 * removes entries, and caching the same parent again appends its objects again.
 */
namespace Idleworks.Framework.Foundation;

/// <summary>Collects the tagged descendants of objects (or their components) per tag, to act on them together later.</summary>
public class CTaggedObjectCacher
{
    public readonly Dictionary<string, List<object?>> ObjectsMap = new();

    public List<object?> GetObjectsOfGivenTag(string tag)
    {
        // An unseen tag gets an empty list stored in the map, so callers can append to the result
        // directly: it is the live list.
        if (!ObjectsMap.TryGetValue(tag, out var list))
        {
            list = new List<object?>();
            ObjectsMap.Add(tag, list);
        }
        return list;
    }

    /// <summary>Appends the active descendants of <paramref name="parent"/> with the tag, depth first; the parent itself is not included.</summary>
    public void CacheChildSceneObjectsForGivenTag(SceneObject parent, string tag)
    {
        var list = GetObjectsOfGivenTag(tag);
        foreach (var o in Gather(parent, tag)) list.Add(o);
    }

    /// <summary>As <see cref="CacheChildSceneObjectsForGivenTag"/>, appending each object's component T (null when it has none).</summary>
    public void CacheChildComponentsForGivenTag<T>(SceneObject parent, string tag) where T : class
    {
        var list = GetObjectsOfGivenTag(tag);
        foreach (var o in Gather(parent, tag)) list.Add(o.GetComponent<T>());
    }

    /// <summary>
    /// The matches are collected before anyone acts on them, so
    /// DestroyAllActiveChildsObjectsForGivenTag does not destroy objects during the tree walk.
    /// </summary>
    static List<SceneObject> Gather(SceneObject parent, string tag)
    {
        var found = new List<SceneObject>();
        CEngineUtil.GetChildObjectWithTag(parent.Transform, tag, ref found);
        found.RemoveAll(static o => !o.ActiveSelf);
        return found;
    }

    /// <summary>
    /// Throws when ind is outside the list, which is the case for any index under a tag with
    /// nothing cached.
    /// </summary>
    public SceneObject? GetSceneObjectAtForGivenTag(string tag, int ind) => ObjectOf(GetObjectsOfGivenTag(tag)[ind]);

    public T? GetAt<T>(string tag, int ind) where T : class => GetObjectsOfGivenTag(tag)[ind] as T;

    public T? GetComponentOfSceneObjectAtForGivenTag<T>(string tag, int ind) where T : class =>
        GetSceneObjectAtForGivenTag(tag, ind)?.GetComponent<T>();

    /// <summary>
    /// Result index i matches cached entry i; null marks an entry with no object or no T.
    /// </summary>
    public List<T?> GetComponentsOfSceneObjectAtForGivenTag<T>(string tag) where T : class
    {
        var result = new List<T?>();
        foreach (var e in GetObjectsOfGivenTag(tag)) result.Add(ObjectOf(e)?.GetComponent<T>());
        return result;
    }

    /// <summary>
    /// Casts the entries themselves and looks up no component, so a cached scene object gives null
    /// when T is a component type.
    /// </summary>
    public List<T?> GetAll<T>(string tag) where T : class
    {
        var result = new List<T?>();
        foreach (var e in GetObjectsOfGivenTag(tag)) result.Add(e as T);
        return result;
    }

    public void SetActiveAllSceneObjectForGivenTag(string tag, bool val)
    {
        foreach (var e in GetObjectsOfGivenTag(tag)) CEngineUtil.SetActive(ObjectOf(e), val);
    }

    public void SetActiveAllComponentForGivenTag(string tag, bool val) => SetActiveAllSceneObjectForGivenTag(tag, val);

    /// <summary>A plain clone of every cached object at its world pose, optionally made a sibling of its source.</summary>
    public List<SceneObject> CloneAllSceneObjectsForGivenTag(string tag, bool is_active, bool make_sibling)
    {
        var result = new List<SceneObject>();
        foreach (var e in GetObjectsOfGivenTag(tag))
        {
            var src = ObjectOf(e);
            // Entries whose object is gone are skipped, so the result can be shorter than the
            // cached list and its indices need not match.
            if (!SceneObject.Exists(src)) continue;
            result.Add(CloneBeside(src!, is_active, make_sibling));
        }
        return result;
    }

    /// <summary>
    /// Holds one item per clone made; a null item means the clone exists but has no T.
    /// </summary>
    public List<T?> CloneAllComponentForGivenTag<T>(string tag, bool is_active, bool make_sibling_cloned_object_with_source_object) where T : class
    {
        var result = new List<T?>();
        foreach (var e in GetObjectsOfGivenTag(tag))
        {
            var src = ObjectOf(e);
            if (!SceneObject.Exists(src)) continue;
            result.Add(CloneBeside(src!, is_active, make_sibling_cloned_object_with_source_object).GetComponent<T>());
        }
        return result;
    }

    static SceneObject CloneBeside(SceneObject src, bool is_active, bool make_sibling)
    {
        var clone = CEngineUtil.Clone(src, src.Transform.Position, src.Transform.Rotation);
        clone.SetActive(is_active);
        if (make_sibling) clone.Transform.SetParent(src.Transform.Parent, true);
        return clone;
    }

    /// <summary>Destroys every active descendant with the tag; the cache is not touched.</summary>
    public void DestroyAllActiveChildsObjectsForGivenTag(SceneObject parent, string tag)
    {
        foreach (var o in Gather(parent, tag)) CEngineUtil.Destroy(o);
    }

    /// <summary>
    /// A component that no longer exists gives null, but a scene object is returned unchecked, so
    /// the clone methods test it with SceneObject.Exists.
    /// </summary>
    static SceneObject? ObjectOf(object? entry) => entry switch
    {
        SceneObject o => o,
        Component c => Component.Exists(c) ? c.Owner : null,
        _ => null,
    };
}
