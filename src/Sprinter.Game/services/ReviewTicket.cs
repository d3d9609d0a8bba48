namespace Sprinter.Services;

/// <summary>What the review service hands out ahead of a review, to be used once.</summary>
public sealed record ReviewTicket(string id);
