namespace Tessel.Services;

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
