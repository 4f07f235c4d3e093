namespace Idleworks.Framework.Foundation;

/// <summary>The range of a key catalogue.</summary>
public interface ISubjectKey
{
    int GetStartKey();
    int GetEndKey();
}
