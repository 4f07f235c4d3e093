namespace Idleworks.Framework.App;

/// <summary>A store-review back end.</summary>
public interface IAppReview
{
    void AskForReview();
    void AskForReviewNow();
}
