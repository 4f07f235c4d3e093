namespace Idleworks.Factory.Skins;

/// <summary>The player's looks, by the id the skin controller saves.</summary>
public enum ESkinType
{
    Default = 0,
    CandyHat = 1,
    Cooker = 2,
    Cowboy = 3,
    Rainbow = 4,
    Santa = 5,
    USHat = 6,
    WizardHat = 7,
}
