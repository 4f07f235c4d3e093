namespace Idleworks.Framework.App;

/// <summary>
/// Regular scenes are the level progression and the only failable ones; bonus scenes take part in the progression
/// without counting as levels; special scenes are loaded only on request.
/// </summary>
public enum ESceneType
{
    Regular = 0,
    Special = 1,
    Bonus = 2,
}
