namespace Idleworks.Engine.Services;

/// <summary>The platform's store-review prompt. The platform decides whether it actually appears.</summary>
public interface IStoreReview
{
    void RequestReview();
}
