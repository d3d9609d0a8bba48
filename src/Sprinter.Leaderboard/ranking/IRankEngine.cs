using Sprinter.Leaderboard.Stores;

namespace Sprinter.Leaderboard.Ranking;

/// <summary>
/// Positions on a board without counting rows. Fed with the rows the store returns after each
/// commit, and rebuilt from the store when it starts; both may overlap, since a row only ever
/// replaces a lower value.
/// </summary>
public interface IRankEngine : IAsyncDisposable
{
    /// <summary>Loads one board from the store (once; later calls wait for the same load).</summary>
    Task WarmAsync(string statistic, int period, CancellationToken ct = default);

    Task ApplyAsync(IReadOnlyList<ScoreRow> rows, CancellationToken ct = default);

    /// <summary>Takes an entry off a board, after the store deleted it.</summary>
    Task RemoveAsync(string statistic, int period, long accountKey, CancellationToken ct = default);

    /// <summary>Position from 0, or null when the player has no entry.</summary>
    Task<long?> RankAsync(string statistic, int period, long accountKey, CancellationToken ct = default);

    Task<IReadOnlyList<RankedScore>> RangeAsync(string statistic, int period, long start, int count, CancellationToken ct = default);

    Task<long> CountAsync(string statistic, int period, CancellationToken ct = default);

    /// <summary>How many times a board was built from the store.</summary>
    long Rebuilds { get; }

    /// <summary>Throws when the engine cannot serve (its server is down).</summary>
    Task CheckAsync(CancellationToken ct = default);
}
