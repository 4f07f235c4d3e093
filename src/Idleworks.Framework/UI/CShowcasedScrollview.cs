namespace Idleworks.Framework.UI;

/// <summary>A scroll list that also shows the selected item's picture in <see cref="ShowcaseImage"/>.</summary>
public class CShowcasedScrollview : CScrollView
{
    public UiRawImage? ShowcaseImage;

    public override void SetSelectedItem(int item)
    {
        base.SetSelectedItem(item);
        Showcase(item);
    }

    public override void OnItemClickedHandler(int item)
    {
        base.OnItemClickedHandler(item);
        Showcase(item);
    }

    void Showcase(int item)
    {
        var button = ItemAt(item);
        if (ShowcaseImage != null && button != null) ShowcaseImage.Texture = button.GetTexture();
    }
}
