namespace Idleworks.Engine.Core;

/// <summary>Builds scenes by name (the level-data loader is one); builders run with object activation suspended.</summary>
public interface ISceneSource
{
    bool HasScene(string name);

    /// <summary>Called when a runtime's scene director takes this source; puts back what the source set up at open.</summary>
    void Attached() { }

    /// <summary>Creates the scene's objects in the running runtime. A failure throws with a message naming what is wrong.</summary>
    void BuildScene(string name);
}
