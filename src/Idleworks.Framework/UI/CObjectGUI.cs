using System.Numerics;

namespace Idleworks.Framework.UI;

/// <summary>
/// A HUD element pinned over a moving world object (a price over an unlock zone, a MAX label, a request bubble),
/// optionally shrinking with the distance to the camera. It shows from its second frame, already in place; it hides while
/// its object is off or behind the camera and comes back when the object does. It never covers the HUD: under a HUD
/// element it slides out of it, or hides when it cannot (see <see cref="WorldLabelPlacement"/>).
/// </summary>
public class CObjectGUI : Component
{
    public UiRect? GUITransform;
    public Transform? AttachObject;
    public Vector3 Offset;
    public bool WorldSpaceSize;
    public float Scale = 1f;
    [NonSerialized] public Vector2 Size;
    [NonSerialized] public Vector3 WorldSpacePosition;
    [NonSerialized] public bool IsInitialised;
    [NonSerialized] public SceneObject? Child;

    protected override void OnCreated() => Child = Transform.ChildCount > 0 ? Transform.GetChild(0).Owner : null;

    protected override void OnFirstFrame()
    {
        GUITransform ??= GetComponent<UiRect>();
        var s = Transform.LocalScale;
        Size = new Vector2(s.X, s.Y);
        Child?.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (!IsInitialised)
        {
            IsInitialised = true;
            var s = Transform.LocalScale;
            Size = new Vector2(s.X, s.Y);
            if (!WorldSpaceSize) Transform.LocalScale = new Vector3(Scale);
            Child?.SetActive(false);
            Place();
            return;
        }
        bool visible = Place();
        if (Child != null && Child.ActiveSelf != visible) Child.SetActive(visible);
    }

    // Puts the element at its object's screen point; false while there is nothing to show over.
    bool Place()
    {
        var cam = SceneCamera.Main;
        if (AttachObject == null || cam == null || !AttachObject.Owner.ActiveInHierarchy) return false;
        WorldSpacePosition = AttachObject.TransformPoint(Offset);
        var screen = cam.WorldToScreenPoint(WorldSpacePosition);
        if (screen.Z <= 0f) return false;
        var target = GUITransform != null ? GUITransform.Transform : Transform;
        target.Position = new Vector3(screen.X, screen.Y, 0f);
        if (WorldSpaceSize)
        {
            float d = MathF.Max(0.001f, Vector3.Distance(WorldSpacePosition, cam.Transform.Position));
            Transform.LocalScale = new Vector3(Size.X * Scale / d, Size.Y * Scale / d, 0f);
        }
        return WorldLabelPlacement.KeepOffHud(target);
    }
}
