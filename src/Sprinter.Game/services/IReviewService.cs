namespace Sprinter.Services;

/// <summary>
/// The store's in-app review flow. Each call returns at once; exactly one of its handlers runs
/// later, on the main thread. A platform without the flow has no such service.
/// </summary>
public interface IReviewService
{
    /// <summary>Asks in advance for the ticket a review needs.</summary>
    void RequestReviewFlow(Action<ReviewTicket> onTicket, Action<string> onError);

    /// <summary>Shows the review flow with a ticket; a ticket serves once.</summary>
    void LaunchReviewFlow(ReviewTicket ticket, Action onDone, Action<string> onError);
}
