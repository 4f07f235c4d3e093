/*
 * Fills the base controller's keyed skin table on creation and translates shop item types into
 * skin ids. The base class does the rest: it applies the saved skin on the first frame and calls
 * StackableToSkin when a shop event arrives.
 */
using Idleworks.Factory.Identifiers;

namespace Idleworks.Factory.Skins;

/// <summary>The factory player's skin controller: its skins by <see cref="ESkinType"/> and the shop items that sell them.</summary>
public class CProductSpecificSkinController : CSkinControllerBase
{
    public CProductSpesificSkin[] Skins = Array.Empty<CProductSpesificSkin>();
    public ESkinType SelectedSkinOnEditor;

    /// <summary>Flipped while the game runs to try <see cref="SelectedSkinOnEditor"/>; cleared once applied.</summary>
    public bool IsSetFromEditor;

    protected override void OnCreated()
    {
        base.OnCreated();
        foreach (var skin in Skins)
        {
            if (skin == null) continue;
            // Init copies SkinType into the raw id used as the key below; without it each skin
            // would be filed under 0, the Default id.
            skin.Init();
            SkinKeyed.Add(skin.RawSkinType, skin);
        }
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (!IsSetFromEditor) return;
        SetSkin((int)SelectedSkinOnEditor);
        // Left set, the flag would apply and save the skin again on each update.
        IsSetFromEditor = false;
    }

    public void SetSkinByType(ESkinType skin) => SetSkin((int)skin);

    /// <summary>
    /// An item that is no skin gives -1, which makes the base observer keep the current look.
    /// </summary>
    public override int StackableToSkin(int item_type) => (EStackableObjectType)item_type switch
    {
        EStackableObjectType.SkinDefault => (int)ESkinType.Default,
        EStackableObjectType.SkipCowboy => (int)ESkinType.Cowboy,
        EStackableObjectType.SkinSanta => (int)ESkinType.Santa,
        EStackableObjectType.SkinRainbow => (int)ESkinType.Rainbow,
        EStackableObjectType.SkinCooker => (int)ESkinType.Cooker,
        EStackableObjectType.SkinUS => (int)ESkinType.USHat,
        EStackableObjectType.SkinWizard => (int)ESkinType.WizardHat,
        EStackableObjectType.SkinCandyHat => (int)ESkinType.CandyHat,
        _ => -1,
    };
}
