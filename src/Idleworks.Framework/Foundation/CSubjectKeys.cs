namespace Idleworks.Framework.Foundation;

/// <summary>
/// Base of the key catalogues. The bus does not read this range: it creates subjects for
/// every key up to <see cref="CSubjectCreator.SubjectCount"/>, which covers the game's keys too.
/// </summary>
public class CSubjectKeys : ISubjectKey
{
    public const int MaxSubjectCount = 128;

    public virtual int GetStartKey() => 1;
    public virtual int GetEndKey() => MaxSubjectCount;
}
