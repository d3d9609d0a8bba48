using System.Globalization;

namespace Sprinter.Leaderboard.Wire;

/// <summary>
/// The server's calls, relative to its address: the server maps them under "/", the client
/// resolves them against the address it was given (which may have a path of its own).
/// </summary>
public static class Routes
{
    public const string Health = "health";
    public const string Login = "v1/login";
    public const string DisplayName = "v1/display-name";
    public const string Statistics = "v1/statistics";
    public const string Leaderboard = "v1/leaderboards/{statistic}";
    public const string Around = "v1/leaderboards/{statistic}/around";
    public const string Replays = "v1/replays";

    public static string LeaderboardPage(string statistic, long start, int count) =>
        string.Create(CultureInfo.InvariantCulture, $"v1/leaderboards/{Uri.EscapeDataString(statistic)}?start={start}&count={count}");

    public static string AroundPlayer(string statistic, string accountId, int count) =>
        string.Create(CultureInfo.InvariantCulture,
            $"v1/leaderboards/{Uri.EscapeDataString(statistic)}/around?accountId={Uri.EscapeDataString(accountId)}&count={count}");
}
