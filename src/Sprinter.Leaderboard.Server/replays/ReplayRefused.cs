namespace Sprinter.Leaderboard.Server.Replays;

/// <summary>A replay the server will not put on the board, with the code and words the answer carries.</summary>
public sealed class ReplayRefused(int status, string code, string message) : Exception(message)
{
    public int Status { get; } = status;
    public string Code { get; } = code;

    public static ReplayRefused Unreadable(string why) => new(StatusCodes.Status400BadRequest, "malformed_replay", $"The replay cannot be read: {why}.");

    public static ReplayRefused WrongVersion(string made, IReplayChecker checker) => new(StatusCodes.Status409Conflict, "wrong_version",
        $"The replay comes from {made}; this server checks game {checker.GameVersion} (content {checker.ContentVersion}).");

    public static ReplayRefused NotReproduced(string why) => new(StatusCodes.Status422UnprocessableEntity, "not_reproduced", $"The run does not play again as sent: {why}.");
}
