/*
 * Declares the callbacks that carry button, item and tab ids, and a button that hooks its
 * UiButton's click on creation and passes its Id to the registered handlers.
 */
namespace Idleworks.Framework.UI;

public delegate void OnButtonClickedDelegate(int button);

public delegate void OnItemSelectedDelegate(int item);

public delegate void OnTabSelectedDelegate(int tab);

public delegate void OnTabItemSelectedDelegate(int tab, int item);

/// <summary>A button that reports its <see cref="Id"/> when clicked; an unset id (-1) becomes the object's sibling index.</summary>
public class CRoadButton : Component
{
    public int Id = -1;
    [NonSerialized] public UiButton? mButton;
    [NonSerialized] public OnButtonClickedDelegate? ButtonClickedDelegate;

    protected override void OnCreated()
    {
        // Read once at creation, so reordering the siblings later leaves the id unchanged.
        if (Id == -1) Id = Transform.SiblingIndex;
        mButton = GetComponent<UiButton>();
        mButton?.Clicked.AddListener(OnClicked);
    }

    /// <summary>
    /// Adds to the handlers already registered and replaces none.
    /// </summary>
    public void SetOnButtonClickedCallback(OnButtonClickedDelegate callback) => ButtonClickedDelegate += callback;

    public virtual void OnClicked() => ButtonClickedDelegate?.Invoke(Id);
}
