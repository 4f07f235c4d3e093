using System.Numerics;

namespace Idleworks.Engine.Core;

/// <summary>
/// An object of the scene: a name, tag, layer, active flag, a transform and its components.
/// Objects belong to the running scene unless kept across scene loads; template objects (see <see cref="TemplateLibrary"/>)
/// are never found, stepped or destroyed by scene loads, and only serve as originals for <see cref="Clone(SceneObject, Transform?)"/>.
/// </summary>
public sealed class SceneObject
{
    static int _nextInstanceId = 1;

    readonly List<Component> _components = new(4);

    /// <summary>
    /// The contact callbacks any component ever added takes (<see cref="ComponentTypeInfo.ContactListener"/>), so that
    /// contacts of a crowd without listeners are not offered to each of its components. Removing one leaves its bits.
    /// </summary>
    internal int _contactListeners;

    /// <summary>Grows whenever some object's <see cref="_contactListeners"/> gains a bit, so that copies of them know when to look again.</summary>
    internal static int ContactListenerChanges;
    bool _activeSelf = true;
    bool _activeInHierarchy;
    internal bool _destroyed;
    internal bool _destroyQueued;
    internal bool _keptAcrossScenes;
    internal bool _isTemplatePart;
    internal bool _isTemplateRoot;
    internal int _registryIndex = -1;

    public string Name { get; set; }

    /// <summary>Exact, case-sensitive tag; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }
    public int InstanceId { get; }
    public Transform Transform { get; }

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        InstanceId = _nextInstanceId++;
        Transform = new Transform(this);
        var runtime = EngineRuntime.Current;
        if (parent != null)
        {
            _isTemplatePart = parent.Owner._isTemplatePart;
            Transform.SetParent(parent, false);
        }
        if (!_isTemplatePart) runtime.Register(this);
        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    internal static SceneObject CreateTemplateRoot(string name)
    {
        var runtime = EngineRuntime.Current;
        var o = new SceneObject(name, runtime.TemplateHolder.Transform);
        return o;
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed => _destroyed;
    public bool IsTemplate => _isTemplatePart;
    public bool IsKeptAcrossScenes => Transform.Root.Owner._keptAcrossScenes;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>True when the value is a live object (not null and not destroyed).</summary>
    public static bool Exists(SceneObject? obj) => obj != null && !obj._destroyed;

    public bool CompareTag(string tag) => Tag == tag;

    bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf || _isTemplateRoot || _destroyed) return false;
        var p = Transform.Parent;
        return p == null || p.Owner._activeInHierarchy;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || _destroyed) return;
        _activeSelf = active;
        RefreshActivation();
    }

    internal void OnParentChanged() => RefreshActivation();

    internal void RefreshActivation()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        var runtime = EngineRuntime.Current;
        if (now) runtime.OnObjectActivated(this);
        else runtime.OnObjectDeactivated(this);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Owner.RefreshActivation();
    }

    internal void SetActiveSilently(bool active) => _activeSelf = active;
    internal void SetTemplateRoot(bool value)
    {
        _isTemplateRoot = value;
        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException(type.FullName + " is not a concrete component type");
        return AddComponent((Component)Activator.CreateInstance(type, true)!);
    }

    internal Component AddComponent(Component component)
    {
        if (_destroyed) throw new InvalidOperationException("cannot add a component to destroyed object " + Name);
        component._owner = this;
        component._transform = Transform;
        component._info = ComponentTypeInfo.Of(component.GetType());
        int listeners = _contactListeners | component._info.ContactListener;
        if (listeners != _contactListeners)
        {
            _contactListeners = listeners;
            ContactListenerChanges++;
        }
        _components.Add(component);
        EngineRuntime.Current.OnComponentAdded(this, component);
        return component;
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i]._destroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Adds this object's components of type T to <paramref name="results"/> (which is not cleared).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) results.Add(t);
    }

    /// <summary>The first T on this object or its descendants, depth-first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !_isTemplatePart) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].Owner;
            if (!includeInactive && !c._activeSelf) continue;
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Adds the T of this object and its descendants, depth-first; inactive objects only when asked (as the single form).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !_isTemplatePart) return;
        CollectInChildren(results, includeInactive);
    }

    void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].Owner;
            if (!includeInactive && !c._activeSelf) continue;
            c.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>The first T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first active object with the name, or a path ("Root/Child") from a top-level object.</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        var rt = EngineRuntime.Current;
        int slash = nameOrPath.IndexOf('/');
        if (slash > 0)
        {
            var rootName = nameOrPath[..slash];
            foreach (var o in rt.AllObjects)
                if (o.Transform.Parent == null && o.Name == rootName && o._activeInHierarchy)
                {
                    var t = o.Transform.Find(nameOrPath[(slash + 1)..]);
                    if (t != null && t.Owner._activeInHierarchy) return t.Owner;
                }
            return null;
        }
        foreach (var o in rt.AllObjects)
            if (o._activeInHierarchy && o.Name == nameOrPath) return o;
        return null;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var o in EngineRuntime.Current.AllObjects)
            if (o._activeInHierarchy && o.Tag == tag) return o;
        return null;
    }

    public static SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in EngineRuntime.Current.AllObjects)
            if (o._activeInHierarchy && o.Tag == tag) list.Add(o);
        return list.ToArray();
    }

    /// <summary>The first live component of type T on an active object (or any object when asked).</summary>
    public static T? FindFirstOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in EngineRuntime.Current.AllObjects)
        {
            if (!includeInactive && !o._activeInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null && (includeInactive || c is not Component comp || comp.Enabled)) return c;
        }
        return null;
    }

    public static T[] FindAllOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in EngineRuntime.Current.AllObjects)
        {
            if (!includeInactive && !o._activeInHierarchy) continue;
            o.GetComponents(list);
        }
        return list.ToArray();
    }

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj._destroyed || obj._destroyQueued) return;
        obj._destroyQueued = true;
        EngineRuntime.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys the object after the given seconds of scaled time.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj == null || obj._destroyed) return;
        if (delaySeconds <= 0f) { Destroy(obj); return; }
        EngineRuntime.Current.QueueDestroyLater(obj, EngineTime.Now + delaySeconds);
    }

    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj._destroyed) return;
        EngineRuntime.Current.DestroyObjectNow(obj);
    }

    /// <summary>Keeps a top-level object (and its subtree) alive across scene loads.</summary>
    public static void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj.Transform.Root.Owner;
        root._keptAcrossScenes = true;
    }

    /// <summary>
    /// Deep-copies an object tree: objects, components and their level-data fields, with references inside the tree
    /// pointing at the copies. The top copy is named original name + "(Clone)". Under a parent it takes the original's
    /// local pose; at the top, the original's world pose.
    /// </summary>
    public static SceneObject Clone(SceneObject original, Transform? parent = null) =>
        Cloner.Clone(original, parent, null, null);

    public static SceneObject Clone(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Clone(original, parent, position, rotation);

    public static T Clone<T>(T originalComponent, Transform? parent = null) where T : Component
    {
        var copy = Cloner.Clone(originalComponent.Owner, parent, null, null);
        return (T)Cloner.Counterpart(originalComponent.Owner, copy, originalComponent);
    }

    public override string ToString() => Name;
}
