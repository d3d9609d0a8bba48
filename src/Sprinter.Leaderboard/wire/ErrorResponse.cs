/*
 * Reports a failure as a JSON object holding two strings, error and message.
 */
namespace Sprinter.Leaderboard.Wire;

public sealed record ErrorResponse(string Error, string Message);
