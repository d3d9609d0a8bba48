/*
 * Body of error answers: a code for programs, text for people.
 */
namespace Sprinter.Leaderboard.Server;

public sealed record ErrorResponse(string Error, string Message);
