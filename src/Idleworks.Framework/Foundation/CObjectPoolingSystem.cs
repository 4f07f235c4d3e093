using System.Numerics;
using Idleworks.Framework.App;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// Per-template pools of inactive clones made in advance, so that steady play creates no objects. Taking hands out
/// a pooled clone as it was left (inactive, last pose and parent); returning deactivates it and puts it back.
/// Objects returned for destruction are deactivated at once and destroyed at the end of that frame.
/// </summary>
public class CObjectPoolingSystem : Component
{
    /// <summary>Marks a clone made by the pool with the template it came from, so that it can find its pool again.</summary>
    public class CPooledObjectTag : Component
    {
        public SceneObject? SourceObject;
    }

    static readonly SingletonSlot<CObjectPoolingSystem> s_instance = new();

    public static CObjectPoolingSystem? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public bool InitOnCreate = true;
    public CSourceObjectInfo[] SourceObjectInfo = Array.Empty<CSourceObjectInfo>();
    [NonSerialized] public Dictionary<int, HashSet<SceneObject>> ObjectsPool = new();
    [NonSerialized] public Dictionary<int, SPoolInfo> ObjectSource = new();
    [NonSerialized] public HashSet<SceneObject> DestroyedObjects = new();
    public bool OverridePoolCountOnPC;
    public int OverridedPoolCount = 2;
    public int OverridedRepoolCount = 2;

    protected override void OnCreated()
    {
        s_instance.Claim(this);
        if (InitOnCreate) Init();
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    protected override void OnLateFrame()
    {
        if (DestroyedObjects.Count > 0) DestroyAllReturnedObjects();
    }

    public void Init()
    {
        LogPoolInit("start");
        DestroyedObjects = new HashSet<SceneObject>();
        ObjectsPool = new Dictionary<int, HashSet<SceneObject>>();
        ObjectSource = new Dictionary<int, SPoolInfo>();
        foreach (var entry in SourceObjectInfo)
        {
            if (entry == null) continue;
            if (OverridePoolCountOnPC && !CEngineUtil.IsMobile())
            {
                entry.PoolCount = OverridedPoolCount;
                entry.RepoolCount = OverridedRepoolCount;
            }
            var template = entry.SourceObject;
            if (template == null) continue;
            if (ObjectSource.ContainsKey(template.InstanceId))
            {
                Log.Error("Multiple Object Pool Entry, Only one entry is enough " + template.Name);
                continue;
            }
            ObjectSource.Add(template.InstanceId, new SPoolInfo
            {
                SourceObject = template,
                InitialPoolCount = entry.PoolCount,
                IsRepool = entry.Repool,
                RepoolCount = entry.RepoolCount,
            });
            CreatePool(template, entry.PoolCount, entry.Repool, entry.RepoolCount);
        }
        LogPoolInit("complete");
    }

    static void LogPoolInit(string state) =>
        CAnalyticsManager.AnalyticsManagerInstance?.LogGeneralDesignEvent("PoolInit", 0f, "state", state);

    /// <summary>Creates the template's pool with <paramref name="count"/> clones; false when it already has one.</summary>
    public bool CreatePool(SceneObject template, int count, bool should_repool = true, int repool_count = 10)
    {
        if (ObjectsPool.ContainsKey(template.InstanceId)) return false;
        var set = new HashSet<SceneObject>();
        ObjectsPool.Add(template.InstanceId, set);
        CreateObjects(template, count, set);
        return true;
    }

    public void CreateObjects(SceneObject template, int count, HashSet<SceneObject> set)
    {
        for (int i = 0; i < count; i++)
        {
            var clone = CEngineUtil.Clone(template);
            clone.AddComponent<CPooledObjectTag>().SourceObject = template;
            clone.SetActive(false);
            set.Add(clone);
        }
    }

    public void RefillPool()
    {
        foreach (var entry in SourceObjectInfo)
        {
            var template = entry?.SourceObject;
            if (template == null || !ObjectsPool.TryGetValue(template.InstanceId, out var set)) continue;
            if (set.Count < entry!.PoolCount) CreateObjects(template, entry.PoolCount - set.Count, set);
        }
    }

    /// <summary>A pooled clone of the template, or a fresh active clone when it has no pool or its pool stays empty.</summary>
    public SceneObject? GetSceneObjectFromPool(SceneObject? template)
    {
        if (!SceneObject.Exists(template))
        {
            Log.Error("Null Object");
            return null;
        }
        if (ObjectsPool.TryGetValue(template!.InstanceId, out var set))
        {
            var taken = Take(template.InstanceId, set);
            if (taken != null) return taken;
            Log.Error("No Cached object: " + template.Name);
        }
        return CEngineUtil.Clone(template);
    }

    /// <summary>As <see cref="GetSceneObjectFromPool(SceneObject?)"/>, placed at the given world pose.</summary>
    public SceneObject? GetSceneObjectFromPool(SceneObject? template, Vector3 position, Quaternion rotation)
    {
        if (!SceneObject.Exists(template))
        {
            Log.Error("Null Object");
            return null;
        }
        if (ObjectsPool.TryGetValue(template!.InstanceId, out var set))
        {
            var taken = Take(template.InstanceId, set);
            if (taken != null)
            {
                taken.Transform.SetPositionAndRotation(position, rotation);
                return taken;
            }
            Log.Error("No Cached object: " + template.Name);
        }
        else
        {
            Log.Error("No Cached object" + template.Name);
        }
        return CEngineUtil.Clone(template, position, rotation);
    }

    // Takes a live clone, refilling once when the set is empty. A clone destroyed while it lay in the pool
    // (with a parent it was left under) is dropped rather than handed out.
    SceneObject? Take(int key, HashSet<SceneObject> set)
    {
        bool refilled = false;
        while (true)
        {
            if (set.Count == 0)
            {
                if (refilled) return null;
                Autorepool(key, set);
                refilled = true;
                if (set.Count == 0) return null;
            }
            var o = GetObjectBeginging(set)!;
            set.Remove(o);
            if (SceneObject.Exists(o)) return o;
        }
    }

    public void Autorepool(int key, HashSet<SceneObject> set)
    {
        if (ObjectSource.TryGetValue(key, out var info) && info.IsRepool)
            CreateObjects(info.SourceObject, info.RepoolCount, set);
    }

    /// <summary>The first clone the set yields; which one is taken does not matter.</summary>
    public SceneObject? GetObjectBeginging(HashSet<SceneObject>? set)
    {
        if (set == null) return null;
        foreach (var o in set) return o;
        return null;
    }

    /// <summary>
    /// Deactivates the object, then puts it back into its pool (and lets its <see cref="IObjectPoolable"/> restore
    /// itself), or with <paramref name="return_object_to_pool"/> false queues it for destruction at the end of the frame.
    /// </summary>
    public void ReturnObject(SceneObject? obj, bool return_object_to_pool)
    {
        if (obj == null)
        {
            Log.Error("Null Object");
            return;
        }
        obj.SetActive(false);
        if (!return_object_to_pool)
        {
            DestroyedObjects.Add(obj);
            return;
        }
        if (!ReturnObjectToPool(obj)) return;
        DestroyedObjects.Remove(obj);
        obj.GetComponent<IObjectPoolable>()?.OnRepooled(obj);
    }

    public bool ReturnObjectToPool(SceneObject obj)
    {
        var tag = obj.GetComponent<CPooledObjectTag>();
        if (tag == null)
        {
            Log.Error("Returning nonpooled object: " + obj.Name);
            return false;
        }
        if (tag.SourceObject == null || !ObjectsPool.TryGetValue(tag.SourceObject.InstanceId, out var set)) return false;
        if (!set.Add(obj))
        {
            Log.Error("possible previosly repooled object");
            return false;
        }
        return true;
    }

    public void DestroyAllReturnedObjects()
    {
        foreach (var obj in DestroyedObjects)
        {
            // An object handed back for destruction while it still lay in its pool must not be taken later.
            var tag = obj.GetComponent<CPooledObjectTag>();
            if (tag?.SourceObject != null && ObjectsPool.TryGetValue(tag.SourceObject.InstanceId, out var set)) set.Remove(obj);
            SceneObject.Destroy(obj);
        }
        DestroyedObjects.Clear();
    }

    public bool Contains(SceneObject? template)
    {
        if (template == null) return false;
        if (!ObjectsPool.TryGetValue(template.InstanceId, out var set))
        {
            Log.Error("Object isn't poolled");
            return false;
        }
        if (set.Count > 0) return true;
        Log.Error("All Poolled Object cloned: ");
        return false;
    }

    /// <summary>Clones currently waiting in the template's pool (0 when it has none).</summary>
    public int GetPooledCount(SceneObject template) =>
        ObjectsPool.TryGetValue(template.InstanceId, out var set) ? set.Count : 0;
}
