using Idleworks.Framework.Foundation;

namespace Idleworks.Factory.Workers;

/// <summary>Sent when a sleeping worker is slapped awake.</summary>
public class CBotSlappedArgs : CObserverArgs
{
    public CCandyWorker? Worker;
}
