using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Publisher;

/// <summary>
/// Asks the store, once per installation, to show its review dialog: request the review flow,
/// then launch it. Whether the dialog appears is the store's business; the run goes on meanwhile.
/// </summary>
public sealed class RateAndReview : GameComponent
{
    private ReviewFlow? _reviewManager;
    private ReviewInfo? _playReviewInfo;

    /// <summary>The client of the last <see cref="RateReview"/>.</summary>
    public ReviewFlow? ReviewManager => _reviewManager;

    public void RateReview()
    {
        _reviewManager = Engine.Review;
        StartRoutine(nameof(RequestReviews));
    }

    private IEnumerator<float> RequestReviews()
    {
        // counted as asked before the request, so a failed request is not retried in later runs
        PublicParam.show_rate_popup = true;
        var request = _reviewManager!.RequestReviewFlow();
        while (!request.IsDone) yield return 0f;
        if (request.Error != ReviewErrorCode.None || request.Result is null) yield break;

        _playReviewInfo = request.Result;
        var launch = _reviewManager.LaunchReviewFlow(_playReviewInfo);
        while (!launch.IsDone) yield return 0f;
        _playReviewInfo = null;
    }
}
