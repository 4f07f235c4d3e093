using System.Numerics;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Indexes tagged scene objects lying along one spline into equal buckets of its curve parameter, so that a caller can
/// ask which objects of given kinds lie within some metres ahead of or behind a point without searching the level.
/// A user calls <see cref="Init"/>, then <see cref="LoadObjects"/> or <see cref="AddEntry(int, SceneObject)"/>, before scanning.
/// Objects farther than 10 m from the spline are not indexed.
/// </summary>
public class CSplineObjectMap : Component
{
    const float MaxDistanceFromSplineMeter = 10f;

    public Spline? Spline;
    public int ForwardDivisionCount;
    public int[] Filters = Array.Empty<int>();
    public string[] FiltersTag = Array.Empty<string>();

    [NonSerialized] public HashSet<CSplineObject> AllObjects = new();
    [NonSerialized] public List<CSplineMapEntry> Entries = new();
    [NonSerialized] public float ForwardDivisionStepSizeInTf;
    [NonSerialized] public Dictionary<string, int> FilterTagDict = new();

    /// <summary>A tag given twice is a level-data error: it is reported when the map is loaded, and the first one counts.</summary>
    protected override void OnCreated()
    {
        var seen = new HashSet<string>();
        foreach (var tag in FiltersTag)
            if (!seen.Add(tag)) Log.Error("CSplineObjectMap on " + Name + ": the tag '" + tag + "' is given twice in FiltersTag; the first entry counts");
        if (ForwardDivisionCount <= 0) Log.Error("CSplineObjectMap on " + Name + ": ForwardDivisionCount must be above 0");
    }

    public void Init()
    {
        AllObjects = new HashSet<CSplineObject>();
        FilterTagDict = new Dictionary<string, int>();
        for (int i = 0; i < FiltersTag.Length && i < Filters.Length; i++) FilterTagDict.TryAdd(FiltersTag[i], Filters[i]);
        int count = Math.Max(1, ForwardDivisionCount);
        ForwardDivisionStepSizeInTf = 1f / count;
        Entries = new List<CSplineMapEntry>(count);
        for (int i = 0; i < count; i++) Entries.Add(new CSplineMapEntry(new CSplineMapInd(i, 0)));
    }

    public void LoadObjects()
    {
        for (int i = 0; i < Filters.Length && i < FiltersTag.Length; i++)
            foreach (var obj in SceneObject.FindAllWithTag(FiltersTag[i]))
                AddEntry(Filters[i], obj);
    }

    /// <summary>The bucket of a curve parameter; the spline's very end (TF 1) belongs to the last bucket.</summary>
    public CSplineMapInd TfToInd(float tf) => new(BucketOf(tf), 0);

    int BucketOf(float tf) => Math.Min((int)(tf / ForwardDivisionStepSizeInTf), Entries.Count - 1);

    public CSplineMapInd? PositionToInd(Vector3 pos)
    {
        if (Spline == null) return null;
        float tf = Spline.NearestTf(pos);
        var p = Spline.PositionAtFast(tf);
        if (tf < 0f || Vector3.Distance(p, pos) > MaxDistanceFromSplineMeter) return null;
        return TfToInd(tf);
    }

    public bool AddEntry(int key, SceneObject obj)
    {
        var ind = PositionToInd(obj.Transform.Position);
        if (ind == null) return false;
        var tagged = obj.AddComponent<CSplineObject>();
        tagged.Key = key;
        tagged.Object = obj;
        if (!Entries[ind.Forward].AddObject(tagged)) return false;
        AllObjects.Add(tagged);
        return true;
    }

    public bool AddEntry(string tag, SceneObject obj)
    {
        int key = TagToKey(tag);
        return key >= 0 && AddEntry(key, obj);
    }

    public int TagToKey(string tag)
    {
        for (int i = 0; i < Filters.Length && i < FiltersTag.Length; i++)
            if (FiltersTag[i] == tag) return Filters[i];
        return -1;
    }

    /// <summary>Whether the bucket the object lies in now holds it (an object that moved on since it was added does not).</summary>
    public bool IsExist(CSplineObject? spline_object)
    {
        if (spline_object == null || spline_object.Object == null) return false;
        var ind = PositionToInd(spline_object.Object.Transform.Position);
        return ind != null && Entries[ind.Forward].Contains(spline_object);
    }

    /// <summary>
    /// Unregisters the object and destroys its tag component. An object that moved into another bucket, or away from the
    /// spline, since it was added is taken out of the bucket that holds it, so that no stale entry is left behind.
    /// </summary>
    public bool RemoveEntry(CSplineObject? spline_object)
    {
        if (spline_object == null) return false;
        if (!AllObjects.Remove(spline_object))
        {
            Component.Destroy(spline_object);
            return false;
        }
        var ind = spline_object.Object != null ? PositionToInd(spline_object.Object.Transform.Position) : null;
        if (ind == null || !Entries[ind.Forward].RemoveObject(spline_object))
        {
            foreach (var entry in Entries)
                if (entry.RemoveObject(spline_object)) break;
        }
        return true;
    }

    public bool RemoveEntry(SceneObject? obj) => obj != null && RemoveEntry(obj.GetComponent<CSplineObject>());

    public bool Contains(CSplineObject? obj) => obj != null && AllObjects.Contains(obj);

    public bool Contains(SceneObject? obj)
    {
        if (obj == null) return false;
        foreach (var c in obj.GetComponents<CSplineObject>())
            if (AllObjects.Contains(c)) return true;
        return false;
    }

    public Dictionary<int, List<CSplineObject>> ScanForward(float tf, float distance_meter, int[] item_ids)
    {
        int a = BucketOf(tf);
        int b = BucketOf(CSplineHelper.GetTfFrom(Spline!, tf, distance_meter));
        return Scan(a, b, item_ids);
    }

    public Dictionary<int, List<CSplineObject>> ScanBackward(float tf, float distance_meter, int[] item_ids)
    {
        int a = BucketOf(CSplineHelper.GetTfFrom(Spline!, tf, -distance_meter));
        int b = BucketOf(tf);
        return Scan(a, b, item_ids);
    }

    /// <summary>Buckets a to b in order, wrapping past the spline's end when b lies before a.</summary>
    Dictionary<int, List<CSplineObject>> Scan(int a, int b, int[] item_ids)
    {
        var result = new Dictionary<int, List<CSplineObject>>();
        if (b < a)
        {
            for (int i = a; i < Entries.Count; i++) FilterBucket(i, item_ids, result);
            for (int i = 0; i <= b; i++) FilterBucket(i, item_ids, result);
        }
        else
        {
            for (int i = a; i <= b; i++) FilterBucket(i, item_ids, result);
        }
        return result;
    }

    void FilterBucket(int bucket, int[] item_ids, Dictionary<int, List<CSplineObject>> result)
    {
        foreach (int id in item_ids) Entries[bucket].Filter(id, result);
    }

    public float DeltaDistanceToDeltaTf(float tf_around, float distance) =>
        Spline!.DistanceToTf(Spline.TfToDistance(tf_around) + distance) - tf_around;

    public float DeltaTfToDeltaDistance(float tf_around, float delta_tf) =>
        Spline!.TfToDistance(tf_around + delta_tf) - Spline.TfToDistance(tf_around);
}
