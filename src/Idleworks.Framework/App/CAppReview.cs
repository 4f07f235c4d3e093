using Idleworks.Engine;

namespace Idleworks.Framework.App;

/// <summary>The store-review request, reduced to the call the app root makes after a won level.</summary>
public class CAppReview : Component
{
    public static CAppReview? Instance;

    protected override void OnCreated() => Instance = this;

    public virtual void AskForReviewNow() => Log.Info("AskForReviewNow");
}
