/*
 * Fits a label by scaling its transform instead of changing its font size. OnCreated turns off the
 * label's own fitting and records its position; OnFrame then waits for a text of another length,
 * measures it, and sets scale and position from that measurement.
 */
using System.Numerics;

namespace Idleworks.Framework.UI;

/// <summary>
/// Shrinks a text that overflows its rectangle by scaling it, and shifts it back toward its alignment side so that a
/// left- or top-aligned text stays at its edge. A new text of the same length is not refitted.
/// </summary>
public class CTextFitter : Component
{
    [NonSerialized] public UiText? UIText;
    [NonSerialized] public UiRect? TextTransform;
    [NonSerialized] public Vector2 TextSize;
    /// <summary>
    /// Length of the last text measured; -1 matches no text, so the first non-empty one is
    /// measured.
    /// </summary>
    [NonSerialized] public int TextLength;
    [NonSerialized] public Vector3 InitialPosition;

    protected override void OnCreated()
    {
        UIText = GetComponent<UiText>();
        TextTransform = GetComponent<UiRect>();
        if (UIText != null)
        {
            UIText.VerticalOverflow = UiVerticalOverflow.Overflow;
            UIText.HorizontalOverflow = UiHorizontalOverflow.Overflow;
            UIText.BestFit = false;
        }
        TextLength = -1;
        TextSize = Vector2.Zero;
        InitialPosition = Transform.LocalPosition;
    }

    protected override void OnFrame()
    {
        if (UIText == null || TextTransform == null) return;
        string text = UIText.Text;
        if (text.Length == 0 || text.Length == TextLength) return;
        TextLength = text.Length;
        var preferred = new Vector2(UIText.PreferredWidth, UIText.PreferredHeight);
        // The same preferred size would give the same scale, so the fit is kept.
        if (Vector2.DistanceSquared(preferred, TextSize) < 1e-10f) return;
        var rect = TextTransform.Size;
        float sx = preferred.X > rect.X ? rect.X / preferred.X : 1f;
        float sy = preferred.Y > rect.Y ? rect.Y / preferred.Y : 1f;
        // The smaller ratio fits both directions without distortion: a 400 x 50 text in a 200 x 50
        // rectangle gets 0.5.
        float s = MathF.Min(sx, sy);
        Transform.LocalScale = new Vector3(s, s, s);
        TextSize = preferred;
        var alignment = UIText.Alignment;
        if (alignment == UiAlignment.MiddleCenter) return;
        float dx = 0f, dy = 0f;
        switch (alignment)
        {
            // Scaling about the centre pulls each edge in by half the lost width. With width 200
            // and s = 0.5, dx is -100, and the halving below moves the text 50 to the left.
            case UiAlignment.UpperLeft or UiAlignment.MiddleLeft or UiAlignment.LowerLeft: dx = -(rect.X - s * rect.X); break;
            case UiAlignment.UpperRight or UiAlignment.MiddleRight or UiAlignment.LowerRight: dx = rect.X - s * rect.X; break;
        }
        switch (alignment)
        {
            case UiAlignment.UpperLeft or UiAlignment.UpperCenter or UiAlignment.UpperRight: dy = rect.Y - s * rect.Y; break;
            case UiAlignment.LowerLeft or UiAlignment.LowerCenter or UiAlignment.LowerRight: dy = -(rect.Y - s * rect.Y); break;
        }
        // Counted from the recorded position, not the current one, so repeated fits do not add up.
        Transform.LocalPosition = InitialPosition + new Vector3(dx / 2f, dy / 2f, 0f);
    }
}
