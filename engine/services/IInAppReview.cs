namespace Tessel.Services;

/// <summary>The platform's in-app review flow: request it, then launch it with what the request gave.</summary>
public interface IInAppReview
{
    ReviewOperation RequestReviewFlow();
    ReviewOperation LaunchReviewFlow(ReviewInfo info);
}
