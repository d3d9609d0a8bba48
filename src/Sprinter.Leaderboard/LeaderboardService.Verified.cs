using Sprinter.Leaderboard.Stores;

namespace Sprinter.Leaderboard;

public sealed partial class LeaderboardService
{
    /// <summary>
    /// Puts a run the caller has re-played itself on a verified board, in the period of
    /// <paramref name="receivedAt"/> (the run was checked against that week, even if the check ended
    /// after the reset). A replay sent again under the same request id changes nothing. Returns the
    /// player's position there afterwards, from 0: that of their best run, which may be an earlier one.
    /// </summary>
    public async Task<long> RecordVerifiedAsync(long accountKey, string statistic, long score, string requestId, DateTimeOffset receivedAt,
        CancellationToken ct = default)
    {
        var def = Validation.Statistic(statistic, Options);
        if (!def.Verified)
            throw new LeaderboardException(LeaderboardError.InvalidArgument, $"{def.Name} is not a board of checked runs.");
        if (score < 0 || score > Options.MaxStoredValue)
            throw new LeaderboardException(LeaderboardError.InvalidArgument, $"A score must be 0 to {Options.MaxStoredValue}.");
        RetireOldBoards(m_Clock.UtcNow);
        int period = Periods.Key(def.Reset, receivedAt);
        var rows = await m_Store.ApplyAsync(accountKey, Validation.RequestId(requestId),
            [new ScoreIncrement(def.Name, def.Aggregation, period, score)], Options.MaxStoredValue, m_Clock.UtcNow.ToUnixTimeMilliseconds(), ct)
            .ConfigureAwait(false);
        if (rows is not null)
            await m_Ranks.ApplyAsync(rows, ct).ConfigureAwait(false);
        return await m_Ranks.RankAsync(def.Name, period, accountKey, ct).ConfigureAwait(false) ?? 0;
    }
}
