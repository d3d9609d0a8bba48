using System.Globalization;

namespace Sprinter.Leaderboard.Server.Replays;

/// <summary>Where a run ended: what the board keeps and the answer carries.</summary>
public readonly record struct RunFigures(int Score, float Distance, int Coins)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"score {Score}, {Math.Floor(Distance):0} m, {Coins} coins");
}
