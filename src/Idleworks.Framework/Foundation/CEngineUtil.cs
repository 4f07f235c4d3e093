using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// The static utility class through which the system clones, activates, finds and destroys scene objects, draws random
/// values and formats numbers. Templates are cloned through the object pool and retired by returning them to it;
/// activation changes are null-safe; integer random ranges include their maximum (the engine's exclude it).
/// Geometry, camera and ray helpers live in the other parts of this class.
/// </summary>
public static partial class CEngineUtil
{
    /// <summary>One named value of an enumeration.</summary>
    public class CEnumEntry
    {
        public string Name = "";
        public int Value;
    }

    /// <summary>Selects the candidates of <see cref="PickRandomObjectInList{T}(List{T}, PickListQueryer{T}?)"/>.</summary>
    public delegate bool PickListQueryer<T>(T item);

    const string ClonePrefix = "cloned ";

    // ---- cloning and returning ----

    /// <summary>A fresh copy (not pooled) named "cloned " + the template's name, at the template's own pose.</summary>
    public static SceneObject Clone(SceneObject obj)
    {
        var copy = SceneObject.Clone(obj);
        copy.Name = ClonePrefix + obj.Name;
        return copy;
    }

    public static SceneObject Clone(SceneObject obj, Vector3 pos, Quaternion qua)
    {
        var copy = SceneObject.Clone(obj, pos, qua);
        copy.Name = ClonePrefix + obj.Name;
        return copy;
    }

    public static SceneObject Clone(SceneObject obj, Transform tr)
    {
        var copy = Clone(obj);
        copy.Transform.SetPositionAndRotation(tr.Position, tr.Rotation);
        return copy;
    }

    /// <summary>A clone taken from the pool (a fresh one when there is no pool for it), with its active flag set as asked.</summary>
    public static SceneObject? Clone(SceneObject? obj, CObjectPoolingSystem? pool, bool is_active)
    {
        var clone = pool != null ? pool.GetSceneObjectFromPool(obj) : FreshClone(obj);
        clone?.SetActive(is_active);
        return clone;
    }

    public static SceneObject? Clone(SceneObject? obj, CObjectPoolingSystem? pool, bool is_active, Vector3 pos, Quaternion rotation)
    {
        SceneObject? clone;
        if (pool != null) clone = pool.GetSceneObjectFromPool(obj, pos, rotation);
        else clone = SceneObject.Exists(obj) ? Clone(obj!, pos, rotation) : NullTemplate();
        clone?.SetActive(is_active);
        return clone;
    }

    // Without a pool in the scene a template is treated as one without a pool: a fresh clone, no message.
    static SceneObject? FreshClone(SceneObject? obj) => SceneObject.Exists(obj) ? Clone(obj!) : NullTemplate();

    static SceneObject? NullTemplate()
    {
        Log.Error("Null Object");
        return null;
    }

    public static SceneObject? CloneFromPool(SceneObject? obj, bool is_active) => Clone(obj, CObjectPoolingSystem.Instance, is_active);

    /// <summary>Deactivates the object at once; back into its pool with <paramref name="return_to_pool"/>, else destroyed at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj, CObjectPoolingSystem? pooling_system, bool return_to_pool)
    {
        if (pooling_system == null)
        {
            Log.Error("No object pool to return " + (obj?.Name ?? "null") + " to");
            // The caller is done with the object: with nowhere to keep it, it goes, rather than staying in play.
            SceneObject.Destroy(obj);
            return;
        }
        pooling_system.ReturnObject(obj, return_to_pool);
    }

    public static void Destroy(SceneObject? obj, CObjectPoolingSystem? pooling_system) => Destroy(obj, pooling_system, false);

    public static void DestroyRepoolable(SceneObject? obj) => Destroy(obj, CObjectPoolingSystem.Instance, true);

    /// <summary>The engine's destruction at the end of the frame, bypassing the pool.</summary>
    public static void Destroy(SceneObject? obj) => SceneObject.Destroy(obj);

    public static void DestroyImmediate(SceneObject? obj) => SceneObject.DestroyImmediate(obj);

    // ---- activation and hierarchy ----

    public static void SetActive(SceneObject? obj, bool en)
    {
        if (SceneObject.Exists(obj)) obj!.SetActive(en);
    }

    public static void SetActive(Component? obj, bool en)
    {
        if (Component.Exists(obj)) obj!.Owner.SetActive(en);
    }

    public static void SetActive(IEnumerable<SceneObject?>? objs, bool en)
    {
        if (objs == null) return;
        foreach (var o in objs) SetActive(o, en);
    }

    /// <summary>The object's own active flag, not whether its parents are active.</summary>
    public static bool GetActive(SceneObject obj) => obj.ActiveSelf;

    public static bool GetActiveInHierarchy(SceneObject obj) => obj.ActiveInHierarchy;

    /// <summary>The root and all its descendants, level by level.</summary>
    public static List<SceneObject> GetAllChilds(SceneObject root)
    {
        var result = new List<SceneObject> { root };
        for (int i = 0; i < result.Count; i++)
        {
            var t = result[i].Transform;
            for (int c = 0; c < t.ChildCount; c++) result.Add(t.GetChild(c).Owner);
        }
        return result;
    }

    /// <summary>Appends every descendant with the tag, depth first in child order; the parent itself is not tested.</summary>
    public static void GetChildObjectWithTag(Transform parent, string _tag, ref List<SceneObject> ret)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.Owner.Tag == _tag) ret.Add(child.Owner);
            GetChildObjectWithTag(child, _tag, ref ret);
        }
    }

    public static void DestroyChildsWithTag(SceneObject parent, string tag)
    {
        var found = new List<SceneObject>();
        GetChildObjectWithTag(parent.Transform, tag, ref found);
        foreach (var o in found) Destroy(o);
    }

    public static SceneObject? Find(string name) => SceneObject.Find(name);

    public static SceneObject? FindChild(SceneObject obj, string name)
    {
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).Owner.Name == name) return t.GetChild(i).Owner;
        return null;
    }

    /// <summary>The object itself when it has the tag, else its first direct child with it (one level only).</summary>
    public static SceneObject? FindObjectWithTag(SceneObject obj, string tag)
    {
        if (obj.Tag == tag) return obj;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).Owner.Tag == tag) return t.GetChild(i).Owner;
        return null;
    }

    /// <summary>The UI text of the descendant at <paramref name="name"/> (a slash-separated path), or null when there is no such descendant.</summary>
    public static UiText? FindTextInChilds(SceneObject obj, string name) => obj.Transform.Find(name)?.Owner.GetComponent<UiText>();

    /// <summary>The UI image of the descendant at <paramref name="name"/> (a slash-separated path), or null when there is no such descendant.</summary>
    public static UiImage? FindImageInChilds(SceneObject obj, string name) => obj.Transform.Find(name)?.Owner.GetComponent<UiImage>();

    /// <summary>Every particle system on the object and its descendants, inactive ones included.</summary>
    public static List<ParticleSystem> FindParticleSystemInChilds(SceneObject obj) => new(obj.GetComponentsInChildren<ParticleSystem>(true));

    /// <summary>The root of the object's hierarchy (the object itself when it has no parent).</summary>
    public static SceneObject GetParentObject(SceneObject obj) => obj.Transform.Root.Owner;

    /// <summary>The name of the root of the object's hierarchy; the object's own name when it has no parent.</summary>
    public static string GetParentName(SceneObject obj) => obj.Transform.Root.Owner.Name;

    // ---- component helpers ----

    public static T? GetComponentOnOrChildren<T>(SceneObject game_object) where T : class =>
        game_object.GetComponent<T>() ?? game_object.GetComponentInChildren<T>();

    public static T? GetComponentOnOrParant<T>(SceneObject game_object) where T : class =>
        game_object.GetComponent<T>() ?? game_object.GetComponentInParent<T>();

    /// <summary>The object's first T followed by every T of the object and its descendants (so the first is listed twice).</summary>
    public static List<T> GetComponentsOnOrChildren<T>(SceneObject game_object) where T : class
    {
        var result = new List<T>();
        var own = game_object.GetComponent<T>();
        if (own != null) result.Add(own);
        game_object.GetComponentsInChildren(result);
        return result;
    }

    /// <summary>The item nearest to the point; the earlier one on equal distances; null for none.</summary>
    public static T? FindClosestComponent<T>(IEnumerable<T>? items, Vector3 ref_point) where T : Component
    {
        if (items == null) return null;
        T? best = null;
        float bestDist = float.MaxValue;
        foreach (var item in items)
        {
            if (!Component.Exists(item)) continue;
            float d = Vector3.DistanceSquared(item.Transform.Position, ref_point);
            if (best == null || d < bestDist)
            {
                best = item;
                bestDist = d;
            }
        }
        return best;
    }

    public static void DestroyComponentOn<T>(SceneObject obj) where T : class
    {
        foreach (var c in obj.GetComponents<T>()) Component.Destroy(c as Component);
    }

    public static void DestroyComponentOnAndChilds<T>(SceneObject obj) where T : class
    {
        DestroyComponentOn<T>(obj);
        foreach (var c in obj.GetComponentsInChildren<T>(true)) Component.Destroy(c as Component);
    }

    public static void RemoveComponentsImmediate<T>(SceneObject obj) where T : class
    {
        foreach (var c in obj.GetComponents<T>()) Component.DestroyImmediate(c as Component);
    }

    public static void RemoveComponentsOnOrChildrenImmediate<T>(SceneObject obj) where T : class
    {
        RemoveComponentsImmediate<T>(obj);
        foreach (var c in obj.GetComponentsInChildren<T>(true)) Component.DestroyImmediate(c as Component);
    }

    public static List<T> ArrayToList<T>(T[] objects) => new(objects);

    // ---- random values ----

    /// <summary>A uniform int in [min, max_inclusize], both ends included.</summary>
    public static int GetRandomRange(int min, int max_inclusize)
    {
        if (max_inclusize == int.MaxValue)
            return min == int.MinValue ? (int)(Rng.Value * uint.MaxValue) + int.MinValue : Rng.Range(min - 1, max_inclusize) + 1;
        return Rng.Range(min, max_inclusize + 1);
    }

    /// <summary>A uniform float in [min, max_inclusize].</summary>
    public static float GetRandomRange(float min, float max_inclusize) => Rng.Range(min, max_inclusize);

    public static float RandomTolerance(float val, float percent) =>
        Rng.Range(val * (1f - percent / 100f), val * (1f + percent / 100f));

    /// <summary>True with probability percent / 100.</summary>
    public static bool IsWithinRandomPercent(float infectionRecoveryPercent) => infectionRecoveryPercent * 0.01f >= Rng.Value;

    public static int GetRandomSign() => Rng.Value >= 0.5f ? 1 : -1;

    public static Vector3 GetRandomVectorInBetween(Vector3 vec1, Vector3 vec2) =>
        new(Rng.Range(vec1.X, vec2.X), Rng.Range(vec1.Y, vec2.Y), Rng.Range(vec1.Z, vec2.Z));

    /// <summary>A vector on the ground plane in a uniform direction with a uniform length between the radii.</summary>
    public static Vector3 GetRandomVectorInsideCirclarZone(float inner_radius, float outer_radius)
    {
        var p = Rng.OnUnitSphere;
        var flat = new Vector3(p.X, 0f, p.Z);
        float len = flat.Length();
        if (len < 1e-5f) return Vector3.Zero;
        return flat / len * Rng.Range(inner_radius, outer_radius);
    }

    public static Vector3 GetRandomVectorInsideSphereZone(float inner_radius, float outer_radius) =>
        Rng.OnUnitSphere * Rng.Range(inner_radius, outer_radius);

    public static Vector3 GetRandomVectorInsideRectangularPrism(float width, float height, float length) =>
        new(Rng.Range(-width / 2f, width / 2f), Rng.Range(-height / 2f, height / 2f), Rng.Range(-length / 2f, length / 2f));

    /// <summary>A uniform point of the unit disc laid on the XZ plane.</summary>
    public static Vector3 GetRandomVectorInsideUnitCircle()
    {
        var c = Rng.InsideUnitCircle;
        return new Vector3(c.X, 0f, c.Y);
    }

    public static Vector3 GetRandomJumpVelocity(float min_speed, float max_speed)
    {
        var c = Rng.InsideUnitCircle;
        if (c.Length() < 1e-5f) return Vector3.Zero;
        return Vector3.Normalize(new Vector3(c.X, MathF.Abs(c.Y), 0f)) * Rng.Range(min_speed, max_speed);
    }

    public static Vector3 GetRandomVectorOnXYPlane()
    {
        float x = Rng.Range(0.01f, 1f);
        float y = Rng.Range(0.01f, 1f);
        int sign = GetRandomSign();
        return Vector3.Normalize(new Vector3(x * sign, y * sign, 0f));
    }

    /// <summary>
    /// <paramref name="count"/> distinct ints of [range_min, range_max] in the order drawn. A count above the size of
    /// the range gives the whole range; a count of 0 or less gives none.
    /// </summary>
    public static List<int> GetUniqueRandonNumbers(int range_min, int range_max, int count)
    {
        var result = new List<int>();
        long size = (long)range_max - range_min + 1;
        if (count <= 0 || size <= 0) return result;
        if (count > size) count = (int)size;
        var seen = new HashSet<int>();
        while (result.Count < count)
        {
            int v = GetRandomRange(range_min, range_max);
            if (seen.Add(v)) result.Add(v);
        }
        return result;
    }

    /// <summary>
    /// <paramref name="count"/> consecutive ints around a random start s: s, s-1, s+1, s-2, s+2, ..., skipping a side
    /// that has run out of the range. Counts are bounded as in the other overload; <paramref name="group"/> is not used.
    /// </summary>
    public static List<int> GetUniqueRandonNumbers(int range_min, int range_max, int count, int group)
    {
        var result = new List<int>();
        long size = (long)range_max - range_min + 1;
        if (count <= 0 || size <= 0) return result;
        if (count > size) count = (int)size;
        int s = GetRandomRange(range_min, range_max);
        result.Add(s);
        for (long step = 1; result.Count < count; step++)
        {
            long down = s - step, up = s + step;
            if (down >= range_min) result.Add((int)down);
            if (result.Count < count && up <= range_max) result.Add((int)up);
        }
        return result;
    }

    public static T PickRandomObjectInArray<T>(T[] objects) => objects[Rng.Range(0, objects.Length)];

    /// <summary>
    /// A uniformly chosen element among those the querier accepts (the default value when it accepts none), or of the
    /// whole list without a querier (the list must not be empty then).
    /// </summary>
    public static T? PickRandomObjectInList<T>(List<T> objects, PickListQueryer<T>? querier)
    {
        if (querier == null) return objects[Rng.Range(0, objects.Count)];
        var candidates = new List<T>();
        foreach (var o in objects)
            if (querier(o)) candidates.Add(o);
        return candidates.Count == 0 ? default : candidates[Rng.Range(0, candidates.Count)];
    }

    /// <summary>A copy of the list with uniformly chosen elements removed until <paramref name="max_count"/> remain, order kept.</summary>
    public static List<T> PickRandomObjectInList<T>(List<T> objects, int max_count)
    {
        var copy = new List<T>(objects);
        while (copy.Count > max_count && copy.Count > 0) copy.RemoveAt(Rng.Range(0, copy.Count));
        return copy;
    }

    public static T ChooseRandomInEnum<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return values[Rng.Range(0, values.Length)];
    }

    /// <summary>Up to 101 draws for a value outside <paramref name="exception_list"/>.</summary>
    public static bool ChooseRandomInEnum<T>(List<T>? exception_list, out T ret) where T : struct, Enum
    {
        for (int i = 0; i < 101; i++)
        {
            var v = ChooseRandomInEnum<T>();
            if (exception_list == null || !exception_list.Contains(v))
            {
                ret = v;
                return true;
            }
        }
        ret = default;
        return false;
    }

    /// <summary>
    /// Draws r in [0, 100]; the entries, in order, cover bands (s, s + p] of a running sum. A band of an excluded value,
    /// or no band (r = 0 or past the last), gives false.
    /// </summary>
    public static bool ChooseRandomInEnumWithProbabilites<T>(List<T>? exception_list, Dictionary<T, float> probabs, out T ret) where T : struct, Enum
    {
        int r = GetRandomRange(0, 100);
        float s = 0f;
        foreach (var pair in probabs)
        {
            if (r > s && r <= s + pair.Value)
            {
                if (exception_list != null && exception_list.Contains(pair.Key)) break;
                ret = pair.Key;
                return true;
            }
            s += pair.Value;
        }
        ret = default;
        return false;
    }

    // ---- formatting and parsing ----

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>999 as "999", 1999 as "1K", 2,500,000 as "2M": whole units, no decimals.</summary>
    public static string FormatNumberAsKM(int val)
    {
        if (val < 1000) return val.ToString(Inv);
        if (val < 1_000_000) return (val / 1000).ToString(Inv) + "K";
        return (val / 1_000_000).ToString(Inv) + "M";
    }

    /// <summary>
    /// Thousands and millions with a fraction: the remainder below the unit divided by 10^(decimal_point - 1),
    /// zero-padded to the digits that quotient can have (1,050 with 2 gives "1.05K").
    /// </summary>
    public static string FormatMoney(int money_val, int decimal_point)
    {
        if (money_val < 1000 || money_val > 999_999_999) return money_val.ToString(Inv);
        int unit = money_val < 1_000_000 ? 1000 : 1_000_000;
        string suffix = unit == 1000 ? "K" : "M";
        int whole = money_val / unit;
        int rem = money_val % unit;
        int divisor = (int)Math.Round(Math.Pow(10, decimal_point - 1), MidpointRounding.ToEven);
        if (divisor <= 0) return whole.ToString(Inv) + ".0" + suffix;
        int frac = rem / divisor;
        int digits = ((unit - 1) / divisor).ToString(Inv).Length;
        return whole.ToString(Inv) + "." + frac.ToString(Inv).PadLeft(digits, '0') + suffix;
    }

    /// <summary>Minutes, seconds and the second's fraction times 99, each at least two digits.</summary>
    public static string GetFormattedTime(float time_sec)
    {
        int minutes = (int)MathF.Floor(time_sec / 60f);
        int seconds = (int)MathF.Floor(time_sec % 60f);
        float frac = (time_sec - MathF.Floor(time_sec)) * 99f;
        return string.Format(Inv, "{0:00}:{1:00}:{2:00}", minutes, seconds, MathF.Round(frac));
    }

    public static string GetFormattedTimeSecMSec(float time_sec)
    {
        int seconds = (int)MathF.Floor(time_sec % 60f);
        float frac = (time_sec - MathF.Floor(time_sec)) * 99f;
        return string.Format(Inv, "{0:00}:{1:00}", seconds, MathF.Round(frac));
    }

    /// <summary>The whole part and the tenths, both toward zero: 3.75 as "3.7".</summary>
    public static string GetFormatedValue1(float val_sec)
    {
        decimal v = (decimal)val_sec;
        string sign = v < 0 ? "-" : "";
        v = Math.Abs(v);
        decimal whole = Math.Truncate(v);
        int tenths = (int)Math.Truncate((v - whole) * 10m);
        return sign + whole.ToString(Inv) + "." + tenths.ToString(Inv);
    }

    /// <summary>The whole part and the hundredths as two digits: 3.05 as "3.05", 3.5 as "3.50".</summary>
    public static string GetFormatedValue2(float val_sec)
    {
        decimal v = (decimal)val_sec;
        string sign = v < 0 ? "-" : "";
        v = Math.Abs(v);
        decimal whole = Math.Truncate(v);
        int hundredths = (int)Math.Truncate((v - whole) * 100m);
        return sign + whole.ToString(Inv) + "." + hundredths.ToString("00", Inv);
    }

    public static string GetNumberOrderSuffix(int val) => val switch
    {
        1 => "st",
        2 => "nd",
        3 => "rd",
        _ => "th",
    };

    public static string GetVectorString(Vector3 vec) =>
        "(" + vec.X.ToString(Inv) + "," + vec.Y.ToString(Inv) + "," + vec.Z.ToString(Inv) + ")";

    public static bool ParseBool(string? str) => !string.IsNullOrEmpty(str) && str == "1";

    public static string ParseString(bool val) => val ? "1" : "0";

    public static int ParseInt(string str) => int.Parse(str, NumberStyles.Integer, Inv);
    public static float ParseFloat(string str) => float.Parse(str, NumberStyles.Float, Inv);
    public static double ParseDouble(string str) => double.Parse(str, NumberStyles.Float, Inv);

    // ---- platform and type tests ----

    /// <summary>True outside play (authoring tools). This engine always plays.</summary>
    public static bool IsEditMode() => false;

    public static bool IsAndroid() => OperatingSystem.IsAndroid();
    public static bool IsIOS() => OperatingSystem.IsIOS();
    public static bool IsMobile() => IsAndroid() || IsIOS();

    /// <summary>Running in an authoring editor; this engine has none.</summary>
    public static bool IsOSXEditor() => false;

    public static bool IsWindowsEditor() => false;

    public static bool IsSameOrSubclass(Type potentialBase, Type potentialDescendant) =>
        potentialDescendant.IsSubclassOf(potentialBase) || potentialDescendant == potentialBase;

    public static bool IsSameClass(Type potentialBase, Type potentialDescendant) => potentialDescendant == potentialBase;

    /// <summary>
    /// A new instance of the component class with that full (or, failing that, simple) name; null when there is none.
    /// The name may come from level data, so only public, concrete component types of the game's own assemblies (the
    /// framework and the code built on it) are made, and only through a public default constructor: a name can never
    /// reach an arbitrary type of some other loaded library.
    /// </summary>
    public static object? CreateObjectByName(string class_name)
    {
        var type = FindGameComponentType(class_name);
        if (type == null)
        {
            Log.Error("No class named " + class_name);
            return null;
        }
        return Activator.CreateInstance(type);
    }

    static Type? FindGameComponentType(string name)
    {
        var framework = typeof(CEngineUtil).Assembly;
        Type? bySimpleName = null;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic || !IsGameAssembly(asm, framework)) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(static t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (!IsCreatableComponent(t)) continue;
                if (t.FullName == name) return t;
                if (bySimpleName == null && t.Name == name) bySimpleName = t;
            }
        }
        return bySimpleName;
    }

    static bool IsGameAssembly(Assembly asm, Assembly framework)
    {
        if (asm == framework) return true;
        var frameworkName = framework.GetName().Name;
        foreach (var r in asm.GetReferencedAssemblies())
            if (r.Name == frameworkName) return true;
        return false;
    }

    static bool IsCreatableComponent(Type t) =>
        t.IsVisible && t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t) &&
        t.GetConstructor(Type.EmptyTypes) != null;

    /// <summary>For each value 0 to max_enum_value - 1 that has a name, its first declared name, in value order.</summary>
    public static List<CEnumEntry> DecodeEnum(string name, int max_enum_value)
    {
        var result = new List<CEnumEntry>();
        var type = FindType(name);
        if (type == null || !type.IsEnum)
        {
            Log.Error("No enumeration named " + name);
            return result;
        }
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Static);
        for (int v = 0; v < max_enum_value; v++)
        {
            foreach (var f in fields)
            {
                if (Convert.ToInt64(f.GetRawConstantValue(), Inv) != v) continue;
                result.Add(new CEnumEntry { Name = f.Name, Value = v });
                break;
            }
        }
        return result;
    }

    static Type? FindType(string name)
    {
        var direct = Type.GetType(name, false);
        if (direct != null) return direct;
        Type? bySimpleName = null;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            var t = asm.GetType(name, false);
            if (t != null) return t;
            if (bySimpleName != null || asm.IsDynamic) continue;
            try
            {
                foreach (var candidate in asm.GetTypes())
                    if (candidate.Name == name) { bySimpleName = candidate; break; }
            }
            catch (ReflectionTypeLoadException) { }
        }
        return bySimpleName;
    }

    public static int GetLayer(string layer_name) => Layers.NameToIndex(layer_name);

    public static void SetTimeScale(float val) => EngineTime.Scale = val;

    public static bool IsNumberPowerOfTwo(int number)
    {
        if (number == 0) return false;
        float l = MathF.Log2(number);
        return !float.IsNaN(l) && l == MathF.Floor(l);
    }

    public static bool CheckRange(int val, int lower, int upper) => lower <= val && val <= upper;
}
