namespace Idleworks.Framework.UI;

/// <summary>A tab of a tabbed menu; the selected tab is the one that cannot be clicked and shows its selected image.</summary>
public class CTabButton : CRoadButton
{
    public UiText? ButtonText;
    public SceneObject? DefaultImage;
    public SceneObject? SelectedImage;

    public void SetInteractable(bool interactable)
    {
        if (SelectedImage != null)
        {
            SelectedImage.SetActive(!interactable);
            DefaultImage?.SetActive(interactable);
        }
        if (mButton != null) mButton.Interactable = interactable;
    }
}
