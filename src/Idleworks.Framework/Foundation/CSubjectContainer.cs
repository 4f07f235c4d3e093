
namespace Idleworks.Framework.Foundation;

/// <summary>The bus's table from key to subject.</summary>
public class CSubjectContainer
{
    public readonly Dictionary<int, ISubject> Subjects = new();

    // The game's keys are small numbers: a publish finds its subject by index rather than by hashing.
    const int IndexedKeys = 4096;
    ISubject?[] _byKey = new ISubject?[256];

    /// <summary>Registers the subject under the key; a key already taken keeps its first subject, which is returned.</summary>
    public ISubject? AddSubject(int key, ISubject subject)
    {
        try
        {
            if (Subjects.TryGetValue(key, out var existing)) return existing;
            Subjects.Add(key, subject);
            if (key >= 0 && key < IndexedKeys)
            {
                if (key >= _byKey.Length) Array.Resize(ref _byKey, Math.Min(IndexedKeys, Math.Max(key + 1, _byKey.Length * 2)));
                _byKey[key] = subject;
            }
            subject.SetKey(key);
            return subject;
        }
        catch (Exception e)
        {
            Log.Info("Subject Creation error during at " + e + key);
            return null;
        }
    }

    /// <summary>The key's subject; a key without one throws <see cref="KeyNotFoundException"/> to the caller.</summary>
    public ISubject GetSubject(int key) => (uint)key < (uint)_byKey.Length && _byKey[key] is { } subject ? subject : Subjects[key];

    public void SubscribeToSubject(int key, IObserver observer) => GetSubject(key).Subscribe(observer, true);

    public void Unsubscribe(int key, IObserver observer) => GetSubject(key).Unsubscribe(observer);

    public void Reset()
    {
        Subjects.Clear();
        Array.Clear(_byKey);
    }

    public void RemoveAllObservers()
    {
        foreach (var s in Subjects.Values) s.RemoveAllObservers();
    }

    public void UnsubscribeAllSceneDependentSubscribers()
    {
        foreach (var s in Subjects.Values)
            (s as CSubject)?.UnsubscribeAllSceneDependentSubscribers();
    }
}
