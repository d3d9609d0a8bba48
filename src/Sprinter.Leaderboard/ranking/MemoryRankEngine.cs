/*
 * Answers rank questions from one OrderStatisticIndex per statistic and period, filled from the
 * store. Queries go through Ready, which gets or creates the board, waits for its load and only
 * then reads the index. ApplyAsync does not wait: it writes straight into the index, even while
 * Load is still filling it, and Upsert's refusal of lower values makes the order of the two
 * irrelevant. Two locks are in use: the Board object guards the hand-over of Loaded, and
 * board.Index guards the tree, which is not thread-safe itself.
 */
using System.Collections.Concurrent;
using Sprinter.Leaderboard.Stores;

namespace Sprinter.Leaderboard.Ranking;

/// <summary>
/// One in-memory index per board, for a single server. Boards load on first use; updates that
/// arrive while a board is loading go into the same index, so none is lost.
/// </summary>
public sealed class MemoryRankEngine(ILeaderboardStore store) : IRankEngine
{
    sealed class Board
    {
        public readonly OrderStatisticIndex Index = new();
        public Task Loaded = Task.CompletedTask;
    }

    readonly ConcurrentDictionary<(string, int), Board> m_Boards = new();
    long m_Rebuilds;

    public long Rebuilds => Interlocked.Read(ref m_Rebuilds);

    public Task CheckAsync(CancellationToken ct = default) => Task.CompletedTask;

    /// <summary>
    /// Returns the board for a key and starts its load when this call is the one that added it. The
    /// fresh board is locked before it is published, so a caller that finds it at once and locks it
    /// in Ready cannot read Loaded before the real load task is stored there.
    /// </summary>
    Board Get(string statistic, int period)
    {
        if (m_Boards.TryGetValue((statistic, period), out var board))
            return board;
        var fresh = new Board();
        lock (fresh)
        {
            var winner = m_Boards.GetOrAdd((statistic, period), fresh);
            if (winner == fresh)
                fresh.Loaded = Load(fresh, statistic, period);
            return winner;
        }
    }

    async Task Load(Board board, string statistic, int period)
    {
        // Gives control back to Get at once, so the store is not read while Get holds the board's
        // lock.
        await Task.Yield();
        Interlocked.Increment(ref m_Rebuilds);
        var batch = new List<ScoreRow>(4096);
        await foreach (var row in store.ReadBoardAsync(statistic, period).ConfigureAwait(false))
        {
            batch.Add(row);
            // The list is emptied when full and so never grows: 10,000 rows go in as two batches
            // of 4,096 and a last one of 1,808. Releasing the index lock between batches lets
            // ApplyAsync in during a long load.
            if (batch.Count == batch.Capacity)
            {
                Insert(board, batch);
                batch.Clear();
            }
        }
        Insert(board, batch);
    }

    static void Insert(Board board, List<ScoreRow> rows)
    {
        lock (board.Index)
            foreach (var r in rows)
                board.Index.Upsert(r.AccountKey, r.Value, r.Reached);
    }

    async Task<Board> Ready(string statistic, int period)
    {
        var board = Get(statistic, period);
        Task loaded;
        lock (board)
            loaded = board.Loaded;
        try
        {
            await loaded.ConfigureAwait(false);
        }
        catch
        {
            // A failed load must not stick: drop the board so the next call loads it again.
            m_Boards.TryRemove(new KeyValuePair<(string, int), Board>((statistic, period), board));
            throw;
        }
        return board;
    }

    public Task WarmAsync(string statistic, int period, CancellationToken ct = default) => Ready(statistic, period);

    public Task ApplyAsync(IReadOnlyList<ScoreRow> rows, CancellationToken ct = default)
    {
        foreach (var r in rows)
        {
            var board = Get(r.Statistic, r.Period);
            lock (board.Index)
                board.Index.Upsert(r.AccountKey, r.Value, r.Reached);
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// A board that is not in memory needs no change, since a later load reads the store, where the
    /// entry is already gone.
    /// </summary>
    public Task RemoveAsync(string statistic, int period, long accountKey, CancellationToken ct = default)
    {
        if (m_Boards.TryGetValue((statistic, period), out var board))
            lock (board.Index)
                board.Index.Delete(accountKey);
        return Task.CompletedTask;
    }

    public async Task<long?> RankAsync(string statistic, int period, long accountKey, CancellationToken ct = default)
    {
        var board = await Ready(statistic, period).ConfigureAwait(false);
        long rank;
        lock (board.Index)
            rank = board.Index.Rank(accountKey);
        return rank < 0 ? null : rank;
    }

    public async Task<IReadOnlyList<RankedScore>> RangeAsync(string statistic, int period, long start, int count, CancellationToken ct = default)
    {
        var board = await Ready(statistic, period).ConfigureAwait(false);
        // Caps only the starting capacity; the list still grows to count when that many rows
        // exist.
        var list = new List<RankedScore>(Math.Min(count, 256));
        lock (board.Index)
            board.Index.Range(start, count, list);
        return list;
    }

    public async Task<long> CountAsync(string statistic, int period, CancellationToken ct = default)
    {
        var board = await Ready(statistic, period).ConfigureAwait(false);
        lock (board.Index)
            return board.Index.Count;
    }

    public int BoardCount => m_Boards.Count;

    /// <summary>Forgets boards of other periods than the ones given; their rows stay in the store.</summary>
    public void DropBoardsExcept(IReadOnlyCollection<(string Statistic, int Period)> keep)
    {
        foreach (var key in m_Boards.Keys)
            if (!keep.Contains(key))
                m_Boards.TryRemove(key, out _);
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
