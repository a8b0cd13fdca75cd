namespace TumbleRun.Platform;

public enum ReviewErrorCode
{
    None = 0,
    /// <summary>There is no store on this device to ask for a review.</summary>
    NoStore,
}

/// <summary>The store's handle for one review dialog, given by a successful request.</summary>
public sealed class ReviewInfo { }

/// <summary>
/// One asynchronous step of the review flow. A routine waits until <see cref="IsDone"/>, then reads
/// <see cref="Error"/> and, for a request without error, <see cref="Result"/>.
/// </summary>
public sealed class ReviewOperation
{
    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }
    public string ErrorMessage { get; private set; } = "";
    public ReviewInfo? Result { get; private set; }

    internal static ReviewOperation Failed(ReviewErrorCode error, string message) =>
        new() { IsDone = true, Error = error, ErrorMessage = message };
}

/// <summary>
/// The store's in-app review client: request a review flow, then launch it with the request's
/// result. The desktop has no store, so both steps end at once with <see cref="ReviewErrorCode.NoStore"/>.
/// </summary>
public sealed class ReviewFlow
{
    public const string NoStoreMessage = "no store on this device";

    public int Requests { get; private set; }
    public int Launches { get; private set; }

    public ReviewOperation RequestReviewFlow()
    {
        Requests++;
        return ReviewOperation.Failed(ReviewErrorCode.NoStore, NoStoreMessage);
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        Launches++;
        return ReviewOperation.Failed(ReviewErrorCode.NoStore, NoStoreMessage);
    }
}
