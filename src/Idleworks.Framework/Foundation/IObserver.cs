namespace Idleworks.Framework.Foundation;

/// <summary>Receives the events of the subjects it subscribed to, on the publisher's call.</summary>
public interface IObserver
{
    void UpdateObserver(CObserverArgs obj);
}
