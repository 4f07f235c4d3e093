using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Idleworks.Engine.Core;

/// <summary>
/// The kept fields of a type: public instance fields that are neither readonly nor [NonSerialized], and non-public ones
/// marked [Serialized], including those declared by base classes. Cloning copies them all; level data fills them by
/// their public names (<see cref="DataName"/>), except the clone-only ones. Every other field keeps the value its
/// constructor gives.
/// </summary>
public static class SerializedFields
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();
    static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> DataCache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Collect);

    /// <summary>Finds the field level data names <paramref name="name"/>, or null (clone-only fields are never found).</summary>
    public static FieldInfo? Find(Type type, string name) =>
        DataCache.GetOrAdd(type, static t => CollectDataNames(t)).TryGetValue(name, out var f) ? f : null;

    /// <summary>The level-data names of a type's fields, in declaration order (for messages and tools).</summary>
    public static IEnumerable<string> DataNames(Type type)
    {
        foreach (var f in Of(type))
            if (!IsCloneOnly(f)) yield return DataName(f);
    }

    /// <summary>The name level data uses for a field: a public field's own name; see <see cref="SerializedAttribute"/>.</summary>
    public static string DataName(FieldInfo field)
    {
        if (field.IsPublic) return field.Name;
        var attribute = field.GetCustomAttribute<SerializedAttribute>(true);
        if (attribute?.DataName != null) return attribute.DataName;
        var name = field.Name.TrimStart('_');
        return name.Length == 0 ? field.Name : char.ToUpperInvariant(name[0]) + name[1..];
    }

    static bool IsCloneOnly(FieldInfo field) => !field.IsPublic && (field.GetCustomAttribute<SerializedAttribute>(true)?.CloneOnly ?? false);

    static Dictionary<string, FieldInfo> CollectDataNames(Type type)
    {
        var names = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in Of(type))
        {
            if (IsCloneOnly(f)) continue;
            var name = DataName(f);
            if (!names.TryAdd(name, f))
                throw new InvalidOperationException(type.Name + ": fields " + names[name].Name + " and " + f.Name + " share the level-data name " + name);
        }
        return names;
    }

    static FieldInfo[] Collect(Type type)
    {
        var result = new List<FieldInfo>();
        var seen = new HashSet<string>();
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component); t = t.BaseType) chain.Add(t);
        // Base classes first, so that data and copies follow declaration order from the root down.
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            foreach (var f in chain[i].GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (f.Name.Contains('<')) continue;
                bool include = f.IsPublic || f.IsDefined(typeof(SerializedAttribute), true);
                if (!include) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (!seen.Add(f.Name)) continue;
                result.Add(f);
            }
        }
        return result.ToArray();
    }

    /// <summary>True for types that are copied by value when cloned (numbers, strings, enums, plain structs).</summary>
    public static bool IsValueLike(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t.IsValueType;

    /// <summary>True for engine objects that cloning remaps or shares instead of deep-copying.</summary>
    public static bool IsSceneReference(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t);

    /// <summary>True for list-like fields the loader and the cloner handle element by element.</summary>
    public static bool IsList(Type t) => t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    public static Type ElementType(Type listType) => listType.IsArray ? listType.GetElementType()! : listType.GetGenericArguments()[0];

    /// <summary>A nested record that is copied field by field: a non-engine class with a parameterless constructor.</summary>
    public static bool IsRecord(Type t) =>
        t.IsClass && !IsSceneReference(t) && !typeof(IAsset).IsAssignableFrom(t) && t != typeof(string) &&
        !typeof(Delegate).IsAssignableFrom(t) && !typeof(IEnumerable).IsAssignableFrom(t) &&
        t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
}
