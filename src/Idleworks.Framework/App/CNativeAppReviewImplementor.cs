
namespace Idleworks.Framework.App;

/// <summary>The review back end on the platform's store-review prompt (which decides itself whether it appears).</summary>
public class CNativeAppReviewImplementor : Component, IAppReview
{
    public void AskForReview() => RequestStoreRating();

    public void AskForReviewNow() => RequestStoreRating();

    public void RequestStoreRating() => PlatformServices.StoreReview.RequestReview();
}
