namespace Idleworks.Engine.LevelData;

/// <summary>
/// A component whose level-data values must agree with each other (no two entries with one id, say). The level file
/// builder asks it once its fields are set; a problem fails the load like any other bad value, naming the file, the
/// object and the field, so that it is found when the scene is built and not when play reaches it.
/// </summary>
public interface ILevelDataCheck
{
    /// <summary>What is wrong with the values set, or null; <paramref name="field"/> names the field at fault.</summary>
    string? CheckLevelData(out string field);
}
