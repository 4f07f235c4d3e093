using System.Numerics;

namespace Idleworks.Framework.App;

/// <summary>One racer's icon on a race progress bar.</summary>
public class CProgressbarRacer : Component
{
    [NonSerialized] public UiRect? ThisRect;

    protected override void OnFirstFrame() => ThisRect = GetComponent<UiRect>();

    /// <summary>Puts the icon at its share of the bar's width, on the bar's middle line.</summary>
    public void SetPosition(float normalized_position)
    {
        // Positions arrive in the same frame the icon is made, before its first frame.
        ThisRect ??= GetComponent<UiRect>();
        if (ThisRect == null)
        {
            Log.Error("progress bar icon " + Name + " has no rect");
            return;
        }
        var at = new Vector2(normalized_position, 0.5f);
        ThisRect.SetAnchors(at, at);
    }
}
