namespace Idleworks.Engine.Core;

/// <summary>
/// Marks shared resources (materials, textures, clips, curves loaded by name): clones and level data refer to them
/// instead of copying them.
/// </summary>
public interface IAsset
{
    string AssetName { get; }
}
