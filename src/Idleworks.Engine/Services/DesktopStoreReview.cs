namespace Idleworks.Engine.Services;

/// <summary>The desktop has no store: a review request is written to the engine log.</summary>
public sealed class DesktopStoreReview : IStoreReview, IRuntimeSystem
{
    public int RequestCount { get; private set; }

    public void RequestReview()
    {
        RequestCount++;
        Log.Info("store review prompt requested (the desktop has no store to show it)");
    }
}
