/*
 * Shows one racer's result in one row: CRaceResultUI clones the row and calls
 * SetRaceResultItemValues once to fill it, and parts the row lacks are passed over.
 */
using System.Globalization;

namespace Idleworks.Framework.App;

/// <summary>One row of the race results: place, flag, name, score, a medal for the first three and the player's mark.</summary>
public class CRaceResultItem : Component
{
    public UiText? PlaceText;
    public UiImage? FlagImage;
    public UiText? NameText;
    public UiText? ScoreText;
    public UiImage? PlayerImage;
    public UiImage? GoldMedal;
    public UiImage? SilverMedal;
    public UiImage? BronzeMedal;

    public void SetRaceResultItemValues(int place, string? flag, string name, int score, bool is_player)
    {
        // Each medal is switched on or off at every call, so a pooled row keeps no medal from its
        // last use; place 4 turns all three off.
        if (GoldMedal != null) GoldMedal.Enabled = place == 1;
        if (SilverMedal != null) SilverMedal.Enabled = place == 2;
        if (BronzeMedal != null) BronzeMedal.Enabled = place == 3;
        if (PlayerImage != null) PlayerImage.Enabled = is_player;
        if (PlaceText != null) PlaceText.Text = place.ToString(CultureInfo.InvariantCulture);
        if (ScoreText != null) ScoreText.Text = score.ToString(CultureInfo.InvariantCulture);
        if (NameText != null) NameText.Text = name;
        if (FlagImage != null) FlagImage.Sprite = flag;
    }
}
