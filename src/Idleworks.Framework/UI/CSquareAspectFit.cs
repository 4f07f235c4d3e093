namespace Idleworks.Framework.UI;

/// <summary>Keeps its rectangle square, at the smaller of its width and height.</summary>
public class CSquareAspectFit : Component
{
    [NonSerialized] public UiRect? RectTR;

    protected override void OnCreated()
    {
        RectTR = GetComponent<UiRect>();
        Fit();
    }

    protected override void OnFrame() => Fit();

    void Fit()
    {
        if (RectTR == null) return;
        var size = RectTR.Size;
        float side = MathF.Min(size.X, size.Y);
        RectTR.SetSizeWithCurrentAnchors(UiAxis.Horizontal, side);
        RectTR.SetSizeWithCurrentAnchors(UiAxis.Vertical, side);
    }
}
