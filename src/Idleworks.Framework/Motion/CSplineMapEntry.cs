namespace Idleworks.Framework.Motion;

/// <summary>One bucket of a spline map: the registered objects lying in one stretch of the spline's curve parameter.</summary>
public class CSplineMapEntry
{
    public CSplineMapInd Ind;
    public HashSet<CSplineObject> Objects = new();

    public CSplineMapEntry(CSplineMapInd ind) => Ind = ind;

    public bool AddObject(CSplineObject obj) => Objects.Add(obj);

    /// <summary>Takes the object out of the bucket and destroys its tag component, whether or not the bucket held it.</summary>
    public bool RemoveObject(CSplineObject obj)
    {
        bool removed = Objects.Remove(obj);
        Component.Destroy(obj);
        return removed;
    }

    public bool Contains(CSplineObject obj) => Objects.Contains(obj);

    /// <summary>Appends every object of the bucket with <paramref name="key"/> to <c>ret[key]</c>, making that list when needed.</summary>
    public void Filter(int key, Dictionary<int, List<CSplineObject>> ret)
    {
        foreach (var obj in Objects)
        {
            try
            {
                if (obj.Key != key) continue;
                if (!ret.TryGetValue(key, out var list))
                {
                    list = new List<CSplineObject>();
                    ret[key] = list;
                }
                list.Add(obj);
            }
            catch (Exception)
            {
                Log.Info("Fİlter error ");
            }
        }
    }
}
