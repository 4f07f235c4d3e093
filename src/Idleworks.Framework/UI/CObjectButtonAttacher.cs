/*
 * Builds its button once, on the first frame, and hands the placement to the clone's CObjectGUI,
 * which receives this object's transform and the offset and size settings.
 */
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.UI;

/// <summary>Creates a one-shot HUD button pinned over this object; a click runs the level data's calls and switches the button off.</summary>
public class CObjectButtonAttacher : Component
{
    public UiRect? ParentGUI;
    public Vector3 Offset;
    public float Scale = 1f;
    public bool WorldSpaceSize;
    public SceneObject? ObjectButtonTemplate;
    public CallList CallMethods = new();

    protected override void OnFirstFrame()
    {
        if (ParentGUI == null || ObjectButtonTemplate == null) return;
        var parent = ParentGUI.Transform;
        // Clears every child, not just earlier buttons, so ParentGUI must be a container for this
        // button alone. Counting down keeps the remaining indices valid as children go.
        for (int i = parent.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(parent.GetChild(i).Owner);
        var clone = SceneObject.Clone(ObjectButtonTemplate, parent);
        clone.SetActive(true);
        var button = clone.GetComponentInChildren<UiButton>(true);
        if (button != null)
        {
            button.Clicked.AddListener(() => CallMethods?.Invoke());
            // Disables only the button component; the clone itself stays in place.
            button.Clicked.AddListener(() => button.Enabled = false);
        }
        var gui = clone.GetComponent<CObjectGUI>();
        if (gui == null) return;
        gui.AttachObject = Transform;
        gui.Offset = Offset;
        gui.Scale = Scale;
        gui.WorldSpaceSize = WorldSpaceSize;
    }
}
