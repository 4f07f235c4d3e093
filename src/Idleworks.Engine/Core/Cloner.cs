/*
 * Copies a scene object with its components and children in two passes. CopyTree first builds the
 * objects and blank components, recording each source and its copy in a map; CopyFields then fills
 * the components' serialized fields, using that map to turn references within the tree into
 * references to the copies. Activation stays suspended throughout, so creation hooks see finished
 * fields. Counterpart finds the matching component in a copied tree by position alone, without the
 * map.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Idleworks.Engine.Core;

/// <summary>Deep copy of object trees for <see cref="SceneObject.Clone(SceneObject, Transform?)"/>.</summary>
internal static class Cloner
{
    public static SceneObject Clone(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (original._destroyed) throw new InvalidOperationException("cannot clone destroyed object " + original.Name);
        var runtime = EngineRuntime.Current;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject root;
        using (runtime.SuspendActivation())
        {
            root = CopyTree(original, parent, map, true);
            // Copied to the top, a nested object keeps where it stands in the world, not its pose relative to a
            // parent it no longer has.
            if (parent == null && original.Transform.Parent != null)
            {
                root.Transform.LocalScale = original.Transform.LossyScale;
                root.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
            }
            // A given position or rotation is applied last, so it wins over both the copied local
            // pose and the kept world pose; either may be given alone.
            if (position.HasValue) root.Transform.Position = position.Value;
            if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
            // Fields are copied after every object and component exists, so references inside the tree resolve to copies.
            foreach (var pair in map)
                if (pair.Key is Component src) CopyFields(src, (Component)pair.Value, map);
        }
        return root;
    }

    /// <summary>
    /// Records the sibling indices from the component's object up to the root, then walks them
    /// backwards from the copy's root: a component under child 2, then child 0, gives the path 0, 2
    /// and is reached by GetChild(2), GetChild(0). The component must lie under originalRoot, and
    /// both trees must have the same child and component order.
    /// </summary>
    public static Component Counterpart(SceneObject originalRoot, SceneObject copyRoot, Component original)
    {
        var path = new List<int>();
        for (var t = original.Owner.Transform; t != originalRoot.Transform; t = t.Parent!) path.Add(t.SiblingIndex);
        var target = copyRoot.Transform;
        for (int i = path.Count - 1; i >= 0; i--) target = target.GetChild(path[i]);
        int index = 0;
        foreach (var c in original.Owner.Components)
        {
            if (c == original) break;
            index++;
        }
        return target.Owner.Components[index];
    }

    static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map, bool top)
    {
        var dst = new SceneObject(top ? src.Name + "(Clone)" : src.Name, null)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        dst.SetActiveSilently(src.ActiveSelf);
        dst.Transform.SetLocalPose(src.Transform.LocalPosition, src.Transform.LocalRotation);
        dst.Transform.LocalScale = src.Transform.LocalScale;
        if (parent != null) dst.Transform.SetParent(parent, false);
        dst.RefreshActivation();
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c._destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), true)!;
            // Set before AddComponent: without an owner the setter only stores the flag, so no
            // enable or disable hook runs.
            copy.Enabled = c.Enabled;
            dst.AddComponent(copy);
            map[c] = copy;
        }
        foreach (var child in src.Transform.Children)
            CopyTree(child.Owner, dst.Transform, map, false);
        return dst;
    }

    static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in SerializedFields.Of(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), f.FieldType, map));
    }

    /// <summary>
    /// References to objects, components or transforms become their copies when mapped, and
    /// otherwise still point at the outside original. Arrays, lists and records are rebuilt piece
    /// by piece but not mapped, so a list shared by two fields becomes two lists. Assets and values
    /// of unhandled types stay shared.
    /// </summary>
    static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        if (value == null) return null;
        var t = value.GetType();
        if (SerializedFields.IsValueLike(t)) return value;
        if (value is SceneObject or Component or Transform)
            return map.TryGetValue(value, out var mapped) ? mapped : value;
        if (value is IAsset) return value;
        if (value is Array array)
        {
            var elem = t.GetElementType()!;
            var copy = Array.CreateInstance(elem, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), elem, map), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = t.GetGenericArguments()[0];
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(t, src.Count)!;
            foreach (var item in src) copy.Add(CopyValue(item, elem, map));
            return copy;
        }
        if (SerializedFields.IsRecord(t))
        {
            var copy = Activator.CreateInstance(t, true)!;
            CopyFields(value, copy, map);
            return copy;
        }
        return value;
    }
}
