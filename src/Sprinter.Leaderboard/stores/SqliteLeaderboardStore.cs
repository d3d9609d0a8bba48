/*
 * Keeps accounts, sessions, scores, applied request ids and the list of running servers in SQLite
 * tables. Changes pass through Write, which runs them one at a time on the single writer
 * connection, while lookups pass through Read, which borrows a pooled connection and does not wait
 * for the writer. ReadBoardAsync and CheckAsync open connections of their own. MigrateAsync has to
 * run before the other calls: it creates the tables and loads m_Sequence, the counter that orders
 * ties between equal scores.
 */
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Sprinter.Leaderboard.Stores;

/// <summary>
/// One SQLite file in WAL mode: a single writer connection behind a lock (SQLite takes one writer
/// at a time anyway, and waiting here is cheaper than busy retries), and readers from a small pool.
/// </summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    /// <summary>
    /// MigrateAsync stores this number after running the migrations, so it must equal the length of
    /// s_Migrations. Raise it with each entry added there, or the new entry runs again at the next
    /// start.
    /// </summary>
    const int k_SchemaVersion = 2;
    const int k_PruneBatch = 2000;

    readonly string m_ConnectionString;
    readonly int m_BusyMs;
    /// <summary>
    /// Guards m_Writer and m_Sequence; both are touched only inside Write, apart from disposal.
    /// </summary>
    readonly SemaphoreSlim m_WriteLock = new(1, 1);
    /// <summary>
    /// Idle read connections. One in use is out of the bag, so two reads never share a connection.
    /// </summary>
    readonly ConcurrentBag<SqliteConnection> m_Readers = new();
    SqliteConnection? m_Writer;
    /// <summary>
    /// The last Reached number given out. It only moves forward after a commit, and MigrateAsync
    /// restores it from the highest one stored.
    /// </summary>
    long m_Sequence;

    /// <param name="busyTimeout">How long a write waits for a file another program holds locked (5 s by default).</param>
    public SqliteLeaderboardStore(string path, TimeSpan? busyTimeout = null)
    {
        m_BusyMs = (int)(busyTimeout ?? TimeSpan.FromSeconds(5)).TotalMilliseconds;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        // SQLite creates a missing file but not a missing folder.
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        // DefaultTimeout is in whole seconds, so the milliseconds are rounded up: 5000 gives 5 and
        // 1200 gives 2. Zero is raised to 1, because the driver takes 0 as no limit at all. Driver
        // pooling is off since this class holds on to its connections itself.
        m_ConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // Commands give up after the busy timeout below, not the driver's 30 s, so a locked
            // file fails fast instead of holding the one writer.
            DefaultTimeout = Math.Max(1, (m_BusyMs + 999) / 1000),
        }.ToString();
    }

    public string Name => "sqlite";

    SqliteConnection Open()
    {
        var c = new SqliteConnection(m_ConnectionString);
        c.Open();
        Exec(c, $"PRAGMA busy_timeout = {m_BusyMs}; PRAGMA synchronous = NORMAL;");
        return c;
    }

    /// <summary>
    /// Takes no parameters, so it is meant for fixed SQL. While a transaction from BeginTransaction
    /// is open on the connection, tx must be passed: the driver refuses a command without it.
    /// </summary>
    static void Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The caller disposes the command, and passes tx under the same rule as for Exec.
    /// </summary>
    static SqliteCommand Command(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return cmd;
    }

    /// <summary>
    /// Runs work alone on the writer connection. The token counts only while waiting for the lock;
    /// once work has begun it runs to its end. The lock is not reentrant, so work must not call
    /// Write again or it would wait for itself forever. When work throws, its undisposed
    /// transaction is rolled back by its own using, leaving the connection ready for the next
    /// caller.
    /// </summary>
    async Task<T> Write<T>(Func<SqliteConnection, T> work, CancellationToken ct)
    {
        await m_WriteLock.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            // Opened at the first write; when opening fails the field stays null and the next
            // write tries again.
            m_Writer ??= Open();
            return work(m_Writer);
        }
        finally
        {
            m_WriteLock.Release();
        }
    }

    /// <summary>
    /// Runs work at once on the calling thread and returns a finished task. In WAL mode a reader
    /// sees the last committed state and neither blocks the writer nor waits for it. The pool grows
    /// to the highest number of reads that ran at the same time.
    /// </summary>
    Task<T> Read<T>(Func<SqliteConnection, T> work)
    {
        if (!m_Readers.TryTake(out var c))
            c = Open();
        try
        {
            return Task.FromResult(work(c));
        }
        finally
        {
            m_Readers.Add(c);
        }
    }

    /// <summary>
    /// Entry i brings a database from version i to i + 1. Add new entries at the end and leave old
    /// ones alone, since databases past a version never run its entry again. The scores_rank index
    /// has the columns and directions of the ORDER BY used for boards, which lets SQLite read them
    /// in order without sorting.
    /// </summary>
    static readonly string[][] s_Migrations =
    [
        [
            """
            CREATE TABLE accounts(
                id INTEGER PRIMARY KEY,
                public_id TEXT NOT NULL UNIQUE,
                custom_hash BLOB NOT NULL UNIQUE,
                display_name TEXT,
                country TEXT,
                created_at INTEGER NOT NULL)
            """,
            "CREATE TABLE sessions(ticket_hash BLOB PRIMARY KEY, account_id INTEGER NOT NULL, expires_at INTEGER NOT NULL)",
            "CREATE INDEX sessions_expiry ON sessions(expires_at)",
            """
            CREATE TABLE scores(
                statistic TEXT NOT NULL,
                period INTEGER NOT NULL,
                account_id INTEGER NOT NULL,
                value INTEGER NOT NULL,
                reached INTEGER NOT NULL,
                PRIMARY KEY(statistic, period, account_id))
            """,
            "CREATE INDEX scores_rank ON scores(statistic, period, value DESC, reached, account_id)",
            "CREATE TABLE applied_requests(account_id INTEGER NOT NULL, request_id TEXT NOT NULL, applied_at INTEGER NOT NULL, PRIMARY KEY(account_id, request_id))",
        ],
        [
            "CREATE INDEX applied_requests_age ON applied_requests(applied_at)",
            "ALTER TABLE accounts ADD COLUMN banned_at INTEGER",
            "CREATE TABLE instances(id TEXT PRIMARY KEY, shared_ranks INTEGER NOT NULL, seen_at INTEGER NOT NULL)",
        ],
    ];

    public Task CheckAsync(CancellationToken ct = default) => Task.Run(() =>
    {
        // A connection of its own that waits only briefly, so a file locked by another program shows
        // at once; taking and dropping the write lock holds up no writer for long.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder(m_ConnectionString) { DefaultTimeout = 1 }.ToString());
        // Task.Run moves this off the caller's thread, because the driver blocks while it waits
        // for a lock.
        c.Open();
        Exec(c, "PRAGMA busy_timeout = 500");
        // One statement per command: the driver does not report a busy BEGIN that follows another.
        Exec(c, "BEGIN IMMEDIATE");
        // Nothing was written, so this only lets go of the lock that BEGIN IMMEDIATE took.
        Exec(c, "ROLLBACK");
    }, ct);

    public Task MigrateAsync(CancellationToken ct = default) => Write(c =>
    {
        // The journal mode cannot be switched to WAL inside a transaction, so this comes before
        // BeginTransaction.
        Exec(c, "PRAGMA journal_mode = WAL;");
        // The version is read from this table, so it has to exist even in a new, empty file.
        Exec(c, "CREATE TABLE IF NOT EXISTS meta(key TEXT PRIMARY KEY, value TEXT NOT NULL)");
        using var tx = c.BeginTransaction();
        using (var get = Command(c, "SELECT value FROM meta WHERE key = 'schema_version'", tx))
        {
            // A new database has no version row and counts as 0, which runs every entry. Version 1
            // runs only the second entry, and version 2 runs none.
            int version = get.ExecuteScalar() is string v ? int.Parse(v) : 0;
            if (version > k_SchemaVersion)
                throw new InvalidOperationException($"The database has schema version {version}, newer than this server ({k_SchemaVersion}).");
            for (int i = version; i < s_Migrations.Length; i++)
                foreach (var sql in s_Migrations[i])
                    Exec(c, sql, tx);
        }
        // Written in the same transaction as the schema changes, so a failed migration leaves both
        // the old tables and the old version number.
        using (var set = Command(c, "INSERT INTO meta(key, value) VALUES('schema_version', $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value", tx))
        {
            set.Parameters.AddWithValue("$v", k_SchemaVersion.ToString());
            set.ExecuteNonQuery();
        }
        // An empty table gives 0, and the first score then gets 1. Without this, numbers would
        // start over after a restart and new scores would win ties against older ones.
        using (var max = Command(c, "SELECT coalesce(max(reached), 0) FROM scores", tx))
            m_Sequence = (long)max.ExecuteScalar()!;
        tx.Commit();
        return true;
    }, ct);

    public Task<byte[]> GetOrCreateCustomIdKeyAsync(CancellationToken ct = default) => Write(c =>
    {
        // Offers a random key but keeps one that is already stored, then reads back whichever
        // stands, so servers racing here end up with the same key. It is stored as Base64 because
        // the value column holds text. Replacing it would leave existing accounts unreachable by
        // their custom ids.
        using (var ins = Command(c, "INSERT INTO meta(key, value) VALUES('custom_id_key', $v) ON CONFLICT(key) DO NOTHING"))
        {
            ins.Parameters.AddWithValue("$v", Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)));
            ins.ExecuteNonQuery();
        }
        using var get = Command(c, "SELECT value FROM meta WHERE key = 'custom_id_key'");
        return Convert.FromBase64String((string)get.ExecuteScalar()!);
    }, ct);

    public Task<bool> AccountExistsAsync(byte[] customIdHash, CancellationToken ct = default) => Read(c =>
    {
        using var cmd = Command(c, "SELECT 1 FROM accounts WHERE custom_hash = $h");
        cmd.Parameters.AddWithValue("$h", customIdHash);
        return cmd.ExecuteScalar() is not null;
    });

    /// <summary>
    /// Finds or creates the account and opens its session in one transaction; each return before
    /// Commit rolls everything back. The conflict clause covers only custom_hash, so a proposed id
    /// that another account already holds as its public_id throws.
    /// </summary>
    public Task<(AccountRow Account, bool Created)?> LoginAsync(byte[] customIdHash, string proposedAccountId, string? countryCode,
        bool create, long nowMs, byte[] ticketHash, long expiresAtMs, CancellationToken ct = default) => Write(c =>
    {
        using var tx = c.BeginTransaction();
        AccountRow row;
        // The insert uses DO UPDATE and not DO NOTHING because RETURNING gives no row for a
        // skipped insert, and an existing account must come back too. The coalesce keeps the
        // stored country when none is given.
        using (var cmd = Command(c, create
            ? """
              INSERT INTO accounts(public_id, custom_hash, country, created_at) VALUES($pid, $h, $c, $now)
              ON CONFLICT(custom_hash) DO UPDATE SET country = coalesce(excluded.country, accounts.country)
              RETURNING id, public_id, display_name, country, banned_at
              """
            : "UPDATE accounts SET country = coalesce($c, country) WHERE custom_hash = $h RETURNING id, public_id, display_name, country, banned_at", tx))
        {
            cmd.Parameters.AddWithValue("$pid", proposedAccountId);
            cmd.Parameters.AddWithValue("$h", customIdHash);
            cmd.Parameters.AddWithValue("$c", (object?)countryCode ?? DBNull.Value);
            cmd.Parameters.AddWithValue("$now", nowMs);
            using var r = cmd.ExecuteReader();
            // Only the plain UPDATE can come back empty, so this means an unknown hash with create
            // not set.
            if (!r.Read())
                return ((AccountRow, bool)?)null;
            row = ReadAccount(r);
        }
        // Leaving without a commit also undoes the country change made above.
        if (row.Banned)
            return (row, false);
        using (var session = Command(c, "INSERT INTO sessions(ticket_hash, account_id, expires_at) VALUES($t, $a, $e)", tx))
        {
            session.Parameters.AddWithValue("$t", ticketHash);
            session.Parameters.AddWithValue("$a", row.Key);
            session.Parameters.AddWithValue("$e", expiresAtMs);
            session.ExecuteNonQuery();
        }
        tx.Commit();
        // The proposed id comes back only when this call inserted the row. If the hash already
        // belongs to account A while B was proposed, A comes back and Created is false.
        return (row, create && row.AccountId == proposedAccountId);
    }, ct);

    /// <summary>
    /// Expects the columns in the order id, public_id, display_name, country and, optionally,
    /// banned_at. A query that leaves out banned_at gets Banned as false without having looked, so
    /// do not judge a ban by such a row.
    /// </summary>
    static AccountRow ReadAccount(SqliteDataReader r) =>
        new(r.GetInt64(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3),
            r.FieldCount > 4 && !r.IsDBNull(4));

    /// <summary>
    /// A session ending exactly at nowMs no longer counts, which matches the &lt;= that PruneAsync
    /// deletes by.
    /// </summary>
    public Task<SessionRow?> FindSessionAsync(byte[] ticketHash, long nowMs, CancellationToken ct = default) => Read(c =>
    {
        using var cmd = Command(c, """
            SELECT s.account_id, a.public_id, s.expires_at FROM sessions s JOIN accounts a ON a.id = s.account_id
            WHERE s.ticket_hash = $t AND s.expires_at > $now AND a.banned_at IS NULL
            """);
        cmd.Parameters.AddWithValue("$t", ticketHash);
        cmd.Parameters.AddWithValue("$now", nowMs);
        using var r = cmd.ExecuteReader();
        return r.Read() ? new SessionRow(r.GetInt64(0), r.GetString(1), r.GetInt64(2)) : null;
    });

    /// <summary>
    /// Once a request id is pruned, ApplyAsync would accept it again, so requestIdsBeforeMs must
    /// lie further back than a client may still retry.
    /// </summary>
    public async Task<(int Sessions, int RequestIds)> PruneAsync(long nowMs, long requestIdsBeforeMs, CancellationToken ct = default)
    {
        int sessions = await DeleteInBatches("DELETE FROM sessions WHERE rowid IN (SELECT rowid FROM sessions WHERE expires_at <= $t LIMIT $n)",
            nowMs, ct).ConfigureAwait(false);
        int requests = await DeleteInBatches(
            "DELETE FROM applied_requests WHERE rowid IN (SELECT rowid FROM applied_requests WHERE applied_at < $t LIMIT $n)",
            requestIdsBeforeMs, ct).ConfigureAwait(false);
        return (sessions, requests);
    }

    // Small batches, each its own turn at the writer, so a long backlog never stalls live writes.
    async Task<int> DeleteInBatches(string sql, long before, CancellationToken ct)
    {
        int total = 0;
        while (true)
        {
            // The limit sits in a subselect because standard SQLite builds do not accept LIMIT on
            // DELETE itself.
            int n = await Write(c =>
            {
                using var cmd = Command(c, sql);
                cmd.Parameters.AddWithValue("$t", before);
                cmd.Parameters.AddWithValue("$n", k_PruneBatch);
                return cmd.ExecuteNonQuery();
            }, ct).ConfigureAwait(false);
            total += n;
            // A batch that is not full means nothing is left. With 4,500 rows the rounds delete
            // 2,000, 2,000 and 500; with exactly 2,000 a second round deletes none and ends the
            // loop.
            if (n < k_PruneBatch)
                return total;
        }
    }

    public Task<string?> JoinInstancesAsync(string instanceId, bool sharedRanks, long nowMs, long liveSinceMs, CancellationToken ct = default) =>
        Write(c =>
        {
            // The driver's default transaction takes the write lock at once, so two servers
            // joining together go one after the other and the second sees the row of the first.
            using var tx = c.BeginTransaction();
            string? conflict = null;
            using (var others = Command(c, "SELECT shared_ranks FROM instances WHERE id <> $id AND seen_at >= $live", tx))
            {
                others.Parameters.AddWithValue("$id", instanceId);
                others.Parameters.AddWithValue("$live", liveSinceMs);
                using var r = others.ExecuteReader();
                // Stops at the first server that conflicts; one reason is enough.
                while (conflict is null && r.Read())
                    conflict = Instances.Conflict(sharedRanks, r.GetInt64(0) != 0);
            }
            // Runs whether or not a conflict was found. The row counts for other servers until
            // LeaveInstancesAsync deletes it or its seen_at falls behind their liveSinceMs.
            using (var up = Command(c, """
                INSERT INTO instances(id, shared_ranks, seen_at) VALUES($id, $s, $now)
                ON CONFLICT(id) DO UPDATE SET seen_at = excluded.seen_at
                """, tx))
            {
                up.Parameters.AddWithValue("$id", instanceId);
                up.Parameters.AddWithValue("$s", sharedRanks ? 1 : 0);
                up.Parameters.AddWithValue("$now", nowMs);
                up.ExecuteNonQuery();
            }
            tx.Commit();
            return conflict;
        }, ct);

    public Task LeaveInstancesAsync(string instanceId, CancellationToken ct = default) => Write(c =>
    {
        using var cmd = Command(c, "DELETE FROM instances WHERE id = $id");
        cmd.Parameters.AddWithValue("$id", instanceId);
        return cmd.ExecuteNonQuery();
    }, ct);

    /// <summary>
    /// Returns the name as stored, or null when no account has this key.
    /// </summary>
    public Task<string?> SetDisplayNameAsync(long accountKey, string displayName, CancellationToken ct = default) => Write(c =>
    {
        using var cmd = Command(c, "UPDATE accounts SET display_name = $n WHERE id = $a RETURNING display_name");
        cmd.Parameters.AddWithValue("$n", displayName);
        cmd.Parameters.AddWithValue("$a", accountKey);
        return cmd.ExecuteScalar() as string;
    }, ct);

    /// <summary>
    /// Adds to the stored value up to the cap. Reached moves only when the value really grows: with
    /// a cap of 100, 95 plus 10 becomes 100 with a new Reached, but a further 5 leaves 100 and the
    /// old Reached, so a capped player keeps their place among ties.
    /// </summary>
    const string k_SumUpsert = """
        INSERT INTO scores(statistic, period, account_id, value, reached) VALUES($s, $p, $a, min($v, $cap), $seq)
        ON CONFLICT(statistic, period, account_id) DO UPDATE SET
            value = min(scores.value + excluded.value, $cap),
            reached = CASE WHEN min(scores.value + excluded.value, $cap) > scores.value THEN excluded.reached ELSE scores.reached END
        RETURNING value, reached
        """;

    /// <summary>
    /// Keeps the higher value. Against a stored 80, another 80 changes nothing and keeps the
    /// earlier Reached, while 85 replaces both.
    /// </summary>
    const string k_MaxUpsert = """
        INSERT INTO scores(statistic, period, account_id, value, reached) VALUES($s, $p, $a, min($v, $cap), $seq)
        ON CONFLICT(statistic, period, account_id) DO UPDATE SET
            value = max(scores.value, excluded.value),
            reached = CASE WHEN excluded.value > scores.value THEN excluded.reached ELSE scores.reached END
        RETURNING value, reached
        """;

    /// <summary>
    /// The request id and the scores share one transaction, so a retry after a failure finds
    /// neither and is applied in full. The returned rows are what IRankEngine.ApplyAsync is fed
    /// with.
    /// </summary>
    public Task<IReadOnlyList<ScoreRow>?> ApplyAsync(long accountKey, string? requestId, IReadOnlyList<ScoreIncrement> increments,
        long cap, long nowMs, CancellationToken ct = default) => Write(c =>
    {
        using var tx = c.BeginTransaction();
        // Without a request id there is no check for repeats, and the increments count each time.
        if (requestId is not null)
        {
            using var req = Command(c, "INSERT INTO applied_requests(account_id, request_id, applied_at) VALUES($a, $r, $now) ON CONFLICT DO NOTHING", tx);
            req.Parameters.AddWithValue("$a", accountKey);
            req.Parameters.AddWithValue("$r", requestId);
            req.Parameters.AddWithValue("$now", nowMs);
            // No row inserted means the id was already there for this account.
            if (req.ExecuteNonQuery() == 0)
                return (IReadOnlyList<ScoreRow>?)null;
        }
        // Counts on a local copy, so a rollback leaves m_Sequence as it was. From 40, three
        // increments use 41, 42 and 43; a number whose value did not change is simply skipped,
        // since only the order matters.
        long sequence = m_Sequence;
        var rows = new List<ScoreRow>(increments.Count);
        foreach (var inc in increments)
        {
            // Anything other than Sum is treated as a maximum.
            using var cmd = Command(c, inc.Aggregation == Aggregation.Sum ? k_SumUpsert : k_MaxUpsert, tx);
            cmd.Parameters.AddWithValue("$s", inc.Statistic);
            cmd.Parameters.AddWithValue("$p", inc.Period);
            cmd.Parameters.AddWithValue("$a", accountKey);
            cmd.Parameters.AddWithValue("$v", inc.Value);
            cmd.Parameters.AddWithValue("$cap", cap);
            cmd.Parameters.AddWithValue("$seq", ++sequence);
            using var r = cmd.ExecuteReader();
            // An upsert that does not throw returns exactly one row, so the result needs no check.
            r.Read();
            rows.Add(new ScoreRow(inc.Statistic, inc.Period, accountKey, r.GetInt64(0), r.GetInt64(1)));
        }
        tx.Commit();
        m_Sequence = sequence;
        return rows;
    }, ct);

    /// <summary>
    /// The account row stays, marked as banned, so LoginAsync still finds it and refuses a session.
    /// The deleted scores are returned so that the caller can take them off the rank boards as
    /// well.
    /// </summary>
    public Task<IReadOnlyList<ScoreRow>?> BanAsync(long accountKey, long nowMs, CancellationToken ct = default) => Write(c =>
    {
        using var tx = c.BeginTransaction();
        // The coalesce keeps the time of the first ban. Banning again therefore still matches the
        // row and returns a list, usually empty, while null is left for an unknown account.
        using (var ban = Command(c, "UPDATE accounts SET banned_at = coalesce(banned_at, $now) WHERE id = $a", tx))
        {
            ban.Parameters.AddWithValue("$now", nowMs);
            ban.Parameters.AddWithValue("$a", accountKey);
            if (ban.ExecuteNonQuery() == 0)
                return (IReadOnlyList<ScoreRow>?)null;
        }
        using (var sessions = Command(c, "DELETE FROM sessions WHERE account_id = $a", tx))
        {
            sessions.Parameters.AddWithValue("$a", accountKey);
            sessions.ExecuteNonQuery();
        }
        var removed = new List<ScoreRow>();
        using (var scores = Command(c, "DELETE FROM scores WHERE account_id = $a RETURNING statistic, period, value, reached", tx))
        {
            scores.Parameters.AddWithValue("$a", accountKey);
            using var r = scores.ExecuteReader();
            while (r.Read())
                removed.Add(new ScoreRow(r.GetString(0), r.GetInt32(1), accountKey, r.GetInt64(2), r.GetInt64(3)));
        }
        tx.Commit();
        return removed;
    }, ct);

    /// <summary>
    /// Changes only the table; a rank engine holding this board has to be told through its own
    /// RemoveAsync.
    /// </summary>
    public Task<bool> RemoveScoreAsync(string statistic, int period, long accountKey, CancellationToken ct = default) => Write(c =>
    {
        using var cmd = Command(c, "DELETE FROM scores WHERE statistic = $s AND period = $p AND account_id = $a");
        cmd.Parameters.AddWithValue("$s", statistic);
        cmd.Parameters.AddWithValue("$p", period);
        cmd.Parameters.AddWithValue("$a", accountKey);
        return cmd.ExecuteNonQuery() > 0;
    }, ct);

    public Task<AccountRow?> FindAccountAsync(string accountId, CancellationToken ct = default) => Read(c =>
    {
        using var cmd = Command(c, "SELECT id, public_id, display_name, country FROM accounts WHERE public_id = $p");
        cmd.Parameters.AddWithValue("$p", accountId);
        using var r = cmd.ExecuteReader();
        return r.Read() ? ReadAccount(r) : null;
    });

    /// <summary>
    /// Keys without an account are simply absent from the result, so look them up with TryGetValue.
    /// </summary>
    public Task<IReadOnlyDictionary<long, AccountRow>> GetAccountsAsync(IReadOnlyCollection<long> keys, CancellationToken ct = default) => Read(c =>
    {
        var result = new Dictionary<long, AccountRow>(keys.Count);
        if (keys.Count == 0)
            return (IReadOnlyDictionary<long, AccountRow>)result;
        // json_each keeps this one prepared statement for any number of keys.
        using var cmd = Command(c, "SELECT id, public_id, display_name, country FROM accounts WHERE id IN (SELECT value FROM json_each($k))");
        // The keys are whole numbers, so joining them gives valid JSON with nothing to escape,
        // such as [3,17].
        cmd.Parameters.AddWithValue("$k", "[" + string.Join(',', keys) + "]");
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var row = ReadAccount(r);
            result[row.Key] = row;
        }
        return result;
    });

    public Task<ScoreRow?> GetScoreAsync(string statistic, int period, long accountKey, CancellationToken ct = default) => Read(c =>
    {
        using var cmd = Command(c, "SELECT value, reached FROM scores WHERE statistic = $s AND period = $p AND account_id = $a");
        cmd.Parameters.AddWithValue("$s", statistic);
        cmd.Parameters.AddWithValue("$p", period);
        cmd.Parameters.AddWithValue("$a", accountKey);
        using var r = cmd.ExecuteReader();
        // Null means no entry at all, which is different from a stored value of 0.
        return r.Read() ? new ScoreRow(statistic, period, accountKey, r.GetInt64(0), r.GetInt64(1)) : (ScoreRow?)null;
    });

    public async IAsyncEnumerable<ScoreRow> ReadBoardAsync(string statistic, int period, [EnumeratorCancellation] CancellationToken ct = default)
    {
        // A connection of its own: the rows stream while other requests go on.
        await using var c = Open();
        using var cmd = Command(c, "SELECT account_id, value, reached FROM scores WHERE statistic = $s AND period = $p ORDER BY value DESC, reached, account_id");
        cmd.Parameters.AddWithValue("$s", statistic);
        cmd.Parameters.AddWithValue("$p", period);
        // One statement reads one snapshot, so scores committed while the rows stream are not
        // among them; a rank engine gets those through ApplyAsync. The connection stays open until
        // the caller finishes or disposes the enumeration.
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await r.ReadAsync(ct).ConfigureAwait(false))
            yield return new ScoreRow(statistic, period, r.GetInt64(0), r.GetInt64(1), r.GetInt64(2));
    }

    /// <summary>
    /// Spells out the board's sort order as a condition, so the count is the row's position from 0
    /// and should equal the engine's rank. For values 100, 90 and 90 with Reached 5, 2 and 7, the
    /// last row has 2 ahead of it. The comparisons are strict, so the row does not count itself.
    /// </summary>
    public Task<long> CountAheadAsync(ScoreRow row, CancellationToken ct = default) => Read(c =>
    {
        using var cmd = Command(c, """
            SELECT count(*) FROM scores WHERE statistic = $s AND period = $p
              AND (value > $v OR (value = $v AND (reached < $r OR (reached = $r AND account_id < $a))))
            """);
        cmd.Parameters.AddWithValue("$s", row.Statistic);
        cmd.Parameters.AddWithValue("$p", row.Period);
        cmd.Parameters.AddWithValue("$v", row.Value);
        cmd.Parameters.AddWithValue("$r", row.Reached);
        cmd.Parameters.AddWithValue("$a", row.AccountKey);
        return (long)cmd.ExecuteScalar()!;
    });

    /// <summary>
    /// The account id as last sort column makes the order complete, so pages of an unchanged board
    /// neither overlap nor leave gaps. A start past the end gives an empty list. The count must not
    /// be negative, because the list's capacity rejects it.
    /// </summary>
    public Task<IReadOnlyList<ScoreRow>> ReadBoardPageAsync(string statistic, int period, long start, int count, CancellationToken ct = default) => Read(c =>
    {
        using var cmd = Command(c, """
            SELECT account_id, value, reached FROM scores WHERE statistic = $s AND period = $p
            ORDER BY value DESC, reached, account_id LIMIT $n OFFSET $o
            """);
        cmd.Parameters.AddWithValue("$s", statistic);
        cmd.Parameters.AddWithValue("$p", period);
        cmd.Parameters.AddWithValue("$n", count);
        cmd.Parameters.AddWithValue("$o", start);
        using var r = cmd.ExecuteReader();
        var rows = new List<ScoreRow>(count);
        while (r.Read())
            rows.Add(new ScoreRow(statistic, period, r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)));
        return (IReadOnlyList<ScoreRow>)rows;
    });

    /// <summary>
    /// All players go in or none: a repeated public id or hash throws and rolls back the whole
    /// import. The sequence is enumerated while the write lock is held, so it must not call this
    /// store's writing methods. Values are stored as given, with no cap.
    /// </summary>
    public Task ImportAsync(string statistic, int period, IEnumerable<ImportedPlayer> players, CancellationToken ct = default) => Write(c =>
    {
        using var tx = c.BeginTransaction();
        using var acc = Command(c, "INSERT INTO accounts(public_id, custom_hash, display_name, country, created_at) VALUES($pid, $h, $n, $c, 0) RETURNING id", tx);
        var pid = acc.Parameters.Add("$pid", SqliteType.Text);
        var h = acc.Parameters.Add("$h", SqliteType.Blob);
        var n = acc.Parameters.Add("$n", SqliteType.Text);
        var cc = acc.Parameters.Add("$c", SqliteType.Text);
        using var score = Command(c, "INSERT INTO scores(statistic, period, account_id, value, reached) VALUES($s, $p, $a, $v, $r)", tx);
        score.Parameters.AddWithValue("$s", statistic);
        score.Parameters.AddWithValue("$p", period);
        var a = score.Parameters.Add("$a", SqliteType.Integer);
        var v = score.Parameters.Add("$v", SqliteType.Integer);
        var rs = score.Parameters.Add("$r", SqliteType.Integer);
        // Each statement is compiled once and reused, with only the parameter values changing per
        // player.
        acc.Prepare();
        score.Prepare();
        long sequence = m_Sequence;
        foreach (var p in players)
        {
            pid.Value = p.AccountId;
            h.Value = p.CustomIdHash;
            n.Value = (object?)p.DisplayName ?? DBNull.Value;
            cc.Value = (object?)p.CountryCode ?? DBNull.Value;
            // RETURNING hands back the new account's key, which the score row needs.
            a.Value = (long)acc.ExecuteScalar()!;
            v.Value = p.Value;
            // Numbers follow the input order, so of two imported players with equal values the
            // earlier one ranks ahead.
            rs.Value = ++sequence;
            score.ExecuteNonQuery();
        }
        tx.Commit();
        m_Sequence = sequence;
        return true;
    }, ct);

    /// <summary>
    /// Does not wait for the write lock or for connections in use, so call it only when no other
    /// call on the store is still running.
    /// </summary>
    public ValueTask DisposeAsync()
    {
        m_Writer?.Dispose();
        while (m_Readers.TryTake(out var c))
            c.Dispose();
        m_WriteLock.Dispose();
        return ValueTask.CompletedTask;
    }
}
