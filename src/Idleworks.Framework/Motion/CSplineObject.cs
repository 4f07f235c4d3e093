namespace Idleworks.Framework.Motion;

/// <summary>Tags a scene object registered in a spline map with its kind; destroying it unregisters nothing by itself.</summary>
public class CSplineObject : Component
{
    public int Key;
    public SceneObject? Object;
}
