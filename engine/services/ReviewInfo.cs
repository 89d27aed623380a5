namespace Tessel.Services;

/// <summary>What a review-flow request yields and a launch needs.</summary>
public sealed class ReviewInfo
{
    public ReviewInfo(int id) => Id = id;
    public int Id { get; }
}
