namespace Tessel.Services;

public enum ReviewErrorCode { NoError = 0, ServiceUnavailable = 1, InvalidRequest = 2, WriteFailed = 3 }

/// <summary>What a review-flow request yields and a launch needs.</summary>
public sealed class ReviewInfo
{
    public ReviewInfo(int id) => Id = id;
    public int Id { get; }
}

/// <summary>One step of the review flow: done at some later frame, with an error code or (for a request) the review information.</summary>
public sealed class ReviewOperation
{
    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }
    public ReviewInfo? Info { get; private set; }

    public void Complete(ReviewErrorCode error, ReviewInfo? info = null)
    {
        IsDone = true;
        Error = error;
        Info = info;
    }
}

/// <summary>The platform's in-app review flow: request it, then launch it with what the request gave.</summary>
public interface IInAppReview
{
    ReviewOperation RequestReviewFlow();
    ReviewOperation LaunchReviewFlow(ReviewInfo info);
}
