/*
 * Shows one list item's state and reports clicks by Id through ButtonClickedDelegate, leaving
 * selection and purchase to the listener. OnFirstFrame applies the Unlocked and Price fields; a
 * later change to Price does not reach the text.
 */
using System.Globalization;

namespace Idleworks.Framework.UI;

/// <summary>An item of a scroll list: its picture, price, locked state and selection mark.</summary>
public class CMenuItemButton : CRoadButton
{
    public UiText? PriceText;
    public int Price = 250;
    public bool Unlocked = true;
    public UiRawImage? ItemImage;
    public SceneObject? SelectedImage;
    public SceneObject? UnlockedImage;
    public List<SceneObject> LockedObjects = new();

    protected override void OnFirstFrame()
    {
        SetUnlocked(Unlocked);
        if (PriceText != null) PriceText.Text = Price.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnClicked() => ButtonClickedDelegate?.Invoke(Id);

    public void SetUnlocked(bool unlocked)
    {
        // Stored so that a call made before the first frame survives, as OnFirstFrame applies this
        // field again.
        Unlocked = unlocked;
        if (unlocked) UnlockedImage?.SetActive(true);
        // Null entries are skipped, so the list may have gaps.
        foreach (var o in LockedObjects) o?.SetActive(!unlocked);
    }

    public void SetInteractable(bool interactable)
    {
        if (mButton != null) mButton.Interactable = interactable;
    }

    public void SetSelected(bool selected) => SelectedImage?.SetActive(selected);

    public string? GetTexture() => ItemImage?.Texture;
}
