using System.Numerics;

namespace Idleworks.Framework.UI;

/// <summary>
/// A group of objects shown and hidden together. While hidden they are also held at scale zero after every frame; with
/// <see cref="OverrideGamePlayVisibility"/> the group stays active during play but scaled to nothing.
/// </summary>
public class CObjectVisibilityController : Component
{
    public bool OverrideGamePlayVisibility;
    public bool InitialVisibility = true;
    public List<SceneObject?> ObjectList = new();
    [NonSerialized] public List<Vector3> ObjectListInitialPositions = new();
    [NonSerialized] public bool IsVisible;

    protected override void OnCreated()
    {
        ObjectListInitialPositions.Clear();
        foreach (var o in ObjectList) ObjectListInitialPositions.Add(o != null ? o.Transform.LocalScale : Vector3.One);
        SetIsVisible(InitialVisibility);
    }

    public void SetIsVisible(bool val)
    {
        IsVisible = val;
        foreach (var o in ObjectList) o?.SetActive(val);
    }

    public void SetIsVisibleAtGamePlay(bool val)
    {
        IsVisible = val && !OverrideGamePlayVisibility;
        foreach (var o in ObjectList) o?.SetActive(val);
    }

    protected override void OnLateFrame()
    {
        for (int i = 0; i < ObjectList.Count && i < ObjectListInitialPositions.Count; i++)
        {
            var o = ObjectList[i];
            if (o != null) o.Transform.LocalScale = IsVisible ? ObjectListInitialPositions[i] : Vector3.Zero;
        }
    }
}
