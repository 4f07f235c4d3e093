namespace Idleworks.Framework.Foundation;

/// <summary>
/// A component that restores itself when its object is put back into its pool. Returning resets nothing else:
/// pose, parent, name and other components' state stay as they were.
/// </summary>
public interface IObjectPoolable
{
    void OnRepooled(object obj);
}
