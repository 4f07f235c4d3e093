
namespace Idleworks.Framework.Foundation;

/// <summary>
/// The observers of one key, called in subscription order on the publisher's call. An observer's exception
/// leaves <see cref="Notify"/> towards the publisher and the later observers are not called.
/// </summary>
/// <remarks>
/// Observers may subscribe or unsubscribe (on this or any subject) from inside a notification: a new
/// observer is first called on the next publish, a removed one is not called again, and the list is
/// compacted once the outermost notification of this subject returns. A destroyed component observer is
/// never called; its subscription is dropped when it is next met.
/// </remarks>
public class CSubject : ISubject
{
    /// <summary>One subscription.</summary>
    public sealed class CObserverContainer
    {
        public IObserver Observer;
        public bool UnsubscribeWhenSceneUnload;
        internal bool Removed;
        // The observer as a component, looked up once: a publish asks only these whether they were destroyed.
        internal readonly Component? AsComponent;

        public CObserverContainer(IObserver observer, bool unsubscribe_when_scene_unload)
        {
            Observer = observer;
            AsComponent = observer as Component;
            UnsubscribeWhenSceneUnload = unsubscribe_when_scene_unload;
        }
    }

    protected readonly List<CObserverContainer> observers = new();
    protected int SubjectKey;
    int _notifyDepth;
    bool _hasRemoved;

    public int GetKey() => SubjectKey;

    public virtual void Subscribe(IObserver observer, bool unsubscribe_when_scene_unload)
    {
        ArgumentNullException.ThrowIfNull(observer);
        for (int i = 0; i < observers.Count; i++)
        {
            var rec = observers[i];
            if (!rec.Removed && ReferenceEquals(rec.Observer, observer))
            {
                Log.Info("Already Added Observer");
                return;
            }
        }
        observers.Add(new CObserverContainer(observer, unsubscribe_when_scene_unload));
    }

    public virtual void Unsubscribe(IObserver observer)
    {
        for (int i = 0; i < observers.Count; i++)
        {
            var rec = observers[i];
            if (!rec.Removed && ReferenceEquals(rec.Observer, observer))
            {
                Remove(i);
                return;
            }
        }
    }

    public virtual void SetKey(int val) => SubjectKey = val;

    public virtual void Notify(CObserverArgs args)
    {
        if (args != null) args.Key = SubjectKey;
        _notifyDepth++;
        try
        {
            // Observers added during this notification sit past n and wait for the next publish.
            // The list is never shifted under a notification (removals are marked, additions go to its end, into a
            // new array if it grows, and the old one still holds the first n), so its array is read directly.
            var list = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(observers);
            int n = list.Length;
            for (int i = 0; i < n; i++)
            {
                var rec = list[i];
                if (rec.Removed) continue;
                if (rec.AsComponent is { IsDestroyed: true })
                {
                    Remove(i);
                    continue;
                }
                rec.Observer.UpdateObserver(args!);
            }
        }
        finally
        {
            _notifyDepth--;
            if (_notifyDepth == 0 && _hasRemoved) Compact();
        }
    }

    public virtual void RemoveAllObservers()
    {
        for (int i = observers.Count - 1; i >= 0; i--) Remove(i);
    }

    public void UnsubscribeAllSceneDependentSubscribers()
    {
        for (int i = observers.Count - 1; i >= 0; i--)
            if (observers[i].UnsubscribeWhenSceneUnload) Remove(i);
    }

    /// <summary>Live subscriptions (for tools and tests).</summary>
    public int GetObserverCount()
    {
        int n = 0;
        for (int i = 0; i < observers.Count; i++)
            if (!observers[i].Removed) n++;
        return n;
    }

    void Remove(int index)
    {
        if (_notifyDepth == 0)
        {
            observers.RemoveAt(index);
            return;
        }
        // Never shift the list under a running notification: mark now, compact when it ends.
        observers[index].Removed = true;
        _hasRemoved = true;
    }

    void Compact()
    {
        observers.RemoveAll(static r => r.Removed);
        _hasRemoved = false;
    }
}
