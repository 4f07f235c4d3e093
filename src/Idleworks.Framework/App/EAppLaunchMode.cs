namespace Idleworks.Framework.App;

/// <summary>When the level is loaded and its round started relative to the main menu.</summary>
public enum EAppLaunchMode
{
    /// <summary>The level is loaded when play starts.</summary>
    LateGameplayLoad = 0,

    /// <summary>The level is loaded and the round started while the main menu shows; play begins on the first tap.</summary>
    InstantGameplayLoad = 1,
}
