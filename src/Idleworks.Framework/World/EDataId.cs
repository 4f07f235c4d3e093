namespace Idleworks.Framework.World;

/// <summary>
/// The framework's data-registry counter ids. A counter's name is its value's name here, and the name is part of its
/// preference key and its analytics event, so names and values stay as they are. The game's own ids lie below 1000.
/// </summary>
public enum EDataId
{
    None = 0,
    ObjectAddedToMainPlayerStack = 1000,
    ObjectRemovedFromMainPlayerStack = 1001,
    Currency0 = 1002,
    Currency1 = 1003,
    Currecny2 = 1004,
    Currecny3 = 1005,
    Currecny4 = 1006,
    Currecny5 = 1007,
    IntersitialLoaded = 1008,
    IntersitialDisplayed = 1009,
    IntersitialHidden = 1010,
    IntersitialFailedToDisplay = 1011,
    IntersitialLoadError = 1012,
    IntersitialClicked = 1013,
    IntersitialLoadRequest = 1014,
    RewardedLoaded = 1015,
    RewardedDisplayed = 1016,
    RewardedHidden = 1017,
    RewardedFailedToDisplay = 1018,
    RewardedLoadError = 1019,
    RewardedClicked = 1020,
    RewardedLoadRequest = 1021,
    AnUpgrade = 1050,
}
