using System.Globalization;
using System.Text.Json;
using Tessel.Core;

namespace Tessel.Services;

/// <summary>
/// The desktop has no store to review in: each launched review flow is recorded as one JSON line in
/// &lt;data folder&gt;/review-requests.jsonl (sequence, unscaled time, product name), and a line
/// the disk refuses fails the launch. Both steps complete at once.
/// </summary>
public sealed class DesktopInAppReview : IInAppReview
{
    public const string FileName = "review-requests.jsonl";
    private readonly Host _host;
    private int _nextId = 1;

    public DesktopInAppReview(Host host)
    {
        _host = host;
        FilePath = Path.Combine(host.DataFolder, FileName);
    }

    public string FilePath { get; }
    /// <summary>Review flows launched and recorded in this run.</summary>
    public int LaunchCount { get; private set; }

    public ReviewOperation RequestReviewFlow()
    {
        var op = new ReviewOperation();
        op.Complete(ReviewErrorCode.NoError, new ReviewInfo(_nextId++));
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        var op = new ReviewOperation();
        if (info == null || info.Id <= 0 || info.Id >= _nextId) { op.Complete(ReviewErrorCode.InvalidRequest); return op; }
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{{\"request\":{info.Id},\"t\":{_host.Clock.UnscaledTime:0.###},\"product\":{JsonSerializer.Serialize(_host.Services.ProductName)}}}");
        if (!ServiceFiles.AppendLine(_host, FilePath, line)) { op.Complete(ReviewErrorCode.WriteFailed); return op; }
        LaunchCount++;
        op.Complete(ReviewErrorCode.NoError);
        return op;
    }
}
