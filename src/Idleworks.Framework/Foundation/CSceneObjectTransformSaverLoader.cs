using System.Globalization;
using System.Numerics;
using System.Xml.Serialization;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// Saves the local poses of an object and its descendants to "SceneObjectHierarchy" + key + ".xml" and puts them back
/// by object name. The list is the object first, then its descendants breadth first in sibling order.
/// </summary>
public class CSceneObjectTransformSaverLoader : Component
{
    /// <summary>A 3-vector as the snapshot file writes it: x, y and z child elements.</summary>
    public struct SVector3
    {
        [XmlElement("x")] public float X;
        [XmlElement("y")] public float Y;
        [XmlElement("z")] public float Z;

        public SVector3(Vector3 v)
        {
            X = v.X;
            Y = v.Y;
            Z = v.Z;
        }

        public readonly Vector3 ToVector3() => new(X, Y, Z);
    }

    /// <summary>One object's record in a snapshot file; the element order is the file's.</summary>
    public class CSceneObjectTransform
    {
        public string Name = "";
        public SVector3 EulerAnglesDeg;
        public SVector3 Position;
        public SVector3 LocalScale;
    }

    public int Key;
    public bool IsTargetObjectSelf = true;
    public SceneObject? TargetObject;

    List<CSceneObjectTransform>? LastSnapshot;

    protected override void OnCreated()
    {
        if (IsTargetObjectSelf) TargetObject = Owner;
    }

    public List<CSceneObjectTransform> GenerateSnapshot(SceneObject obj)
    {
        var objects = CEngineUtil.GetAllChilds(obj);
        var list = new List<CSceneObjectTransform>(objects.Count);
        foreach (var o in objects)
        {
            var t = o.Transform;
            list.Add(new CSceneObjectTransform
            {
                Name = o.Name,
                EulerAnglesDeg = new SVector3(t.LocalEulerAngles),
                Position = new SVector3(t.LocalPosition),
                LocalScale = new SVector3(t.LocalScale),
            });
        }
        return list;
    }

    public string GetFileName() => "SceneObjectHierarchy" + Key.ToString(CultureInfo.InvariantCulture) + ".xml";

    public void TakeAndSaveSnapshot(int key)
    {
        Key = key;
        if (!SceneObject.Exists(TargetObject))
        {
            Log.Error("TakeAndSaveSnapshot: no target object on " + Name);
            return;
        }
        new CNonvolatileAccessor<List<CSceneObjectTransform>>().Write(GenerateSnapshot(TargetObject!), GetFileName());
    }

    public void LoadSnapshot(int key)
    {
        Key = key;
        LastSnapshot = new CNonvolatileAccessor<List<CSceneObjectTransform>>().ReadAbsoulteFromStreamingAsset(GetFileName(), out bool loaded);
        if (!loaded) Log.Info("LoadSnapshot Failed");
    }

    public void AssignHierarchyTransform(int key, bool assign_local_rotation, bool assign_local_pos, bool assign_local_scale) =>
        AssignHierarchyToSceneObject(key, TargetObject, assign_local_rotation, assign_local_pos, assign_local_scale);

    /// <summary>
    /// Each object of the target's hierarchy takes the first record of its exact name; objects without one keep
    /// their pose. When no snapshot could be loaded nothing changes.
    /// </summary>
    public void AssignHierarchyToSceneObject(int key, SceneObject? target_object, bool assign_local_rotation, bool assign_local_pos, bool assign_local_scale)
    {
        if (!SceneObject.Exists(target_object))
        {
            Log.Error("PoseSaverLoader.GetAnimationTransformSaverLoader");
            return;
        }
        LoadSnapshot(key);
        var snapshot = LastSnapshot;
        if (snapshot == null) return;
        foreach (var o in CEngineUtil.GetAllChilds(target_object!))
        {
            var record = snapshot.Find(r => r.Name == o.Name);
            if (record == null) continue;
            var t = o.Transform;
            if (assign_local_rotation) t.LocalEulerAngles = record.EulerAnglesDeg.ToVector3();
            if (assign_local_pos) t.LocalPosition = record.Position.ToVector3();
            if (assign_local_scale) t.LocalScale = record.LocalScale.ToVector3();
        }
    }

    public List<CSceneObjectTransform>? GetLastSnapshot() => LastSnapshot;
}
