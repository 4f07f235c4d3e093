/*
 * Keeps the observers of one integer key and passes each notification's arguments on to them.
 */
namespace Idleworks.Framework.Foundation;

/// <summary>One event key's list of observers.</summary>
public interface ISubject
{
    void Subscribe(IObserver observer, bool unsubscribe_when_scene_unload);
    void Unsubscribe(IObserver observer);
    void SetKey(int val);
    void Notify(CObserverArgs args);
    void RemoveAllObservers();
}
