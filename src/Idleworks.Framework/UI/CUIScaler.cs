using System.Numerics;

namespace Idleworks.Framework.UI;

/// <summary>
/// Sizes its element relative to its parent: a set ratio takes that share of the parent's side, an unset one (-1)
/// follows from the other through the element's own aspect. Runs once each time it is enabled.
/// </summary>
public class CUIScaler : Component
{
    public float heightRatio = -1f;
    public float widthRatio = -1f;
    [NonSerialized] public float InitialWidth;
    [NonSerialized] public float InitialHeight;
    [NonSerialized] public float AspectRatio;
    [NonSerialized] public UiRect? ThisRect;
    [NonSerialized] public UiRect? ParentRect;

    protected override void OnCreated()
    {
        ThisRect = GetComponent<UiRect>();
        if (ThisRect == null) return;
        InitialWidth = ThisRect.Width;
        InitialHeight = ThisRect.Height;
        AspectRatio = InitialHeight != 0f ? InitialWidth / InitialHeight : 1f;
    }

    protected override void OnFrame()
    {
        ParentRect = ThisRect?.ParentRect;
        if (ThisRect != null && ParentRect != null)
        {
            var parent = ParentRect.Size;
            float height = heightRatio >= 0f ? parent.Y * heightRatio : 0f;
            float width = widthRatio >= 0f ? parent.X * widthRatio : 0f;
            if (heightRatio < 0f) height = width / AspectRatio;
            if (widthRatio < 0f) width = height * AspectRatio;
            ThisRect.SizeDelta = new Vector2(width, height);
        }
        Enabled = false;
    }
}
