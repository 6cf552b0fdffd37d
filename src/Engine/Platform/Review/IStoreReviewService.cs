namespace Engine.Platform.Review;

/// <summary>A review flow handed out by <see cref="IStoreReviewService.RequestReviewFlow"/>, to be launched once.</summary>
public sealed class ReviewFlow
{
    internal bool Launched;
}

/// <summary>The platform's in-app store-review service: request a flow, then launch it.</summary>
public interface IStoreReviewService
{
    /// <summary>Asks for a review flow; the callback gets the flow, or null and an error message.</summary>
    void RequestReviewFlow(Action<ReviewFlow?, string?> onCompleted);

    /// <summary>Shows the review prompt; the callback gets null once it is over, or an error message.</summary>
    void LaunchReviewFlow(ReviewFlow flow, Action<string?> onCompleted);
}
