/*
 * Runs several server processes against one fresh PostgreSQL schema and a private Redis, loads
 * them at a fixed pace and then compares the board with what the clients were told. Run starts the
 * processes, logs the players in and lets 32 workers send through OneCall while a report task
 * prints each minute. Each Player remembers the sum of its confirmed writes and one write still
 * without an answer, which Update sends again under the same id. Once the load has stopped, Resend
 * settles such writes and TotalOnBoard reads the totals back. The processes and the schema are
 * removed however the run ends.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Npgsql;

namespace Sprinter.Bench.Leaderboard;

/// <summary>
/// A long run of two server processes over one PostgreSQL schema and a Redis of its own, on
/// loopback, under a steady paced mix. Prints a line a minute, then the figures as a table, and
/// checks at the end that every acknowledged write is on the board exactly once. Stops by itself
/// after the given minutes (or the request bound) and stops what it started.
/// </summary>
public static class Soak
{
    const string High = "PlayerHighScore", Total = "PlayerTotalScore";

    /// <summary>
    /// One simulated client. Under load its fields are touched only by the worker holding Busy, so
    /// they need no other lock; logging in beforehand and checking afterwards happen while no
    /// worker runs.
    /// </summary>
    sealed class Player
    {
        public required string CustomId;
        public string AccountId = "";
        public string Ticket = "";
        /// <summary>
        /// Sum of the values of all writes known to have been applied; at the end the board total
        /// must equal it.
        /// </summary>
        public long Acknowledged;
        /// <summary>
        /// Counts for this player alone, so two players both send "soak-0"; an id is unique only
        /// within its player.
        /// </summary>
        public int NextRequest;
        // A write whose answer never came is sent again with the same id until one does.
        public (string Id, int Value)? Unanswered;
        /// <summary>
        /// Lets one call at a time run for a player, which keeps at most one write unanswered and
        /// stops two calls from swapping the ticket under each other.
        /// </summary>
        public readonly SemaphoreSlim Busy = new(1, 1);
    }

    /// <summary>
    /// Returns 0 when every player's total matches and 1 otherwise. Errors during the run are
    /// printed but do not change the result.
    /// </summary>
    public static async Task<int> Run(Dictionary<string, string?> o, string postgres)
    {
        string serverDll = o["server-dll"] ?? throw new ArgumentException("--server-dll");
        double minutes = double.Parse(o.GetValueOrDefault("minutes") ?? "60", CultureInfo.InvariantCulture);
        int rate = int.Parse(o.GetValueOrDefault("rate") ?? "150", CultureInfo.InvariantCulture);
        int playerCount = int.Parse(o.GetValueOrDefault("soak-players") ?? "400", CultureInfo.InvariantCulture);
        int[] ports = (o.GetValueOrDefault("ports") ?? "5120,5121").Split(',').Select(int.Parse).ToArray();
        int redisPort = int.Parse(o.GetValueOrDefault("redis-port") ?? "5220", CultureInfo.InvariantCulture);
        string logDir = o.GetValueOrDefault("logs") ?? Path.GetTempPath();
        // A second bound beside the time, 10% above the planned number: 150 a second for 60
        // minutes is 540,000, so the bound is 594,000.
        long maxRequests = (long)(rate * minutes * 60 * 1.1);
        Directory.CreateDirectory(logDir);

        string schema = "soak_" + Guid.NewGuid().ToString("N")[..12];
        await Sql(postgres, $"CREATE SCHEMA {schema}");
        // The servers and the table counts use this string, whose search path leads to the new
        // schema; the given string is kept for creating and dropping it.
        var conn = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ToString();
        // Holds Redis and the servers, so that the finally block can end all of them even if
        // starting stops halfway.
        var children = new List<Process>();
        try
        {
            // An empty save rule and no append-only file keep Redis from writing to disk, so its
            // data lasts only as long as the process.
            children.Add(Start("redis-server", ["--port", redisPort.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1",
                "--save", "", "--appendonly", "no"], Path.Combine(logDir, "redis.log")));
            var servers = new List<Process>();
            foreach (int port in ports)
            {
                var p = Start("dotnet", [serverDll, "--urls", $"http://127.0.0.1:{port}", "--postgres", conn, "--redis", $"127.0.0.1:{redisPort}",
                    // Short lifetimes so that an hour shows pruning at work.
                    "--Leaderboard:TicketLifetime=00:15:00", "--Leaderboard:RequestIdRetention=00:10:00", "--Leaderboard:PruneEvery=00:02:00",
                    "--Leaderboard:Limits:PerAddressPerMinute=0", "--Leaderboard:Limits:LoginsPerAddressPerMinute=0",
                    "--Leaderboard:Limits:NewAccountsPerAddressPerHour=0", "--Leaderboard:Metrics=true",
                    "--Logging:LogLevel:Sprinter.Leaderboard.Server.RequestLog=Warning"], Path.Combine(logDir, $"server-{port}.log"));
                children.Add(p);
                servers.Add(p);
            }
            var urls = ports.Select(p => new Uri($"http://127.0.0.1:{p}")).ToArray();
            // A call that takes over 10 s throws, which OneCall reports as status 0; a write cut
            // off this way stays pending and is sent again.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { Timeout = TimeSpan.FromSeconds(10) };
            foreach (var url in urls)
                await WaitReady(http, url);

            var rng = new Random(7);
            var players = Enumerable.Range(0, playerCount).Select(i => new Player { CustomId = $"soak-player-{i:D6}-{Guid.NewGuid():N}" }).ToArray();
            foreach (var p in players)
                await Login(http, urls[rng.Next(urls.Length)], p);
            // The baseline is read after the logins, so it includes what the servers need to start
            // and to handle their first calls.
            long[] rssStart = servers.Select(Rss).ToArray();
            var tablesStart = await Tables(conn);
            Console.WriteLine($"Soak: {urls.Length} servers, {playerCount} players, {rate} requests/s for {minutes} min; start RSS " +
                string.Join(", ", rssStart.Select(Mb)) + "; tables " + Format(tablesStart));

            long requests = 0, errors = 0, relogins = 0, duplicates = 0;
            var latencies = new List<double>(1 << 20);
            var minute = new List<double>(rate * 70);
            var statuses = new Dictionary<int, long>();
            // Guards the counters, both latency lists and the status table, which the workers and
            // the report task share.
            var gate = new object();
            var watch = Stopwatch.StartNew();
            var end = TimeSpan.FromMinutes(minutes);
            using var stop = new CancellationTokenSource(end);
            var workers = new List<Task>();
            // Paced: a ticket per request, handed out at the target rate.
            var pace = Stopwatch.StartNew();
            long issued = 0;
            // With 32 workers at most 32 calls are open at once, so slow answers can pull the real
            // rate below the target.
            for (int w = 0; w < 32; w++)
            {
                // A for loop has one variable for all its turns, so each task needs a copy of its
                // own to get its own seed.
                int seed = w;
                workers.Add(Task.Run(async () =>
                {
                    var r = new Random(seed * 7919 + 1);
                    while (!stop.IsCancellationRequested)
                    {
                        long n = Interlocked.Increment(ref issued);
                        if (n > maxRequests)
                            return;
                        // Request n is due n / rate seconds after the start: number 300 at 150 a
                        // second is due at 2 s. If the workers fall behind, the wait is negative
                        // and they send at once until they have caught up.
                        var due = TimeSpan.FromSeconds((double)n / rate);
                        var wait = due - pace.Elapsed;
                        if (wait > TimeSpan.Zero)
                        {
                            try { await Task.Delay(wait, stop.Token); } catch (OperationCanceledException) { return; }
                        }
                        var p = players[r.Next(players.Length)];
                        // A player in use is skipped and not waited for. The pace number is spent
                        // all the same, so the real rate can be slightly below the target.
                        if (!await p.Busy.WaitAsync(0))
                            continue;
                        try
                        {
                            var url = urls[r.Next(urls.Length)];
                            long t = Stopwatch.GetTimestamp();
                            var (status, relogged, duplicate) = await OneCall(http, url, p, r);
                            double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                            lock (gate)
                            {
                                requests++;
                                latencies.Add(ms);
                                minute.Add(ms);
                                statuses[status] = statuses.GetValueOrDefault(status) + 1;
                                // Status 0 stands for a call that threw or a new write the server
                                // did not apply. Answers in the 400s show only in the status
                                // table.
                                if (status == 0 || status >= 500)
                                    errors++;
                                if (relogged)
                                    relogins++;
                                if (duplicate)
                                    duplicates++;
                            }
                        }
                        finally
                        {
                            p.Busy.Release();
                        }
                    }
                }));
            }

            var report = Task.Run(async () =>
            {
                int m = 0;
                while (!stop.IsCancellationRequested)
                {
                    try { await Task.Delay(TimeSpan.FromMinutes(1), stop.Token); } catch (OperationCanceledException) { return; }
                    m++;
                    double[] sample;
                    long req, err;
                    // Only the copying is done under the lock; sorting, the table counts and
                    // printing come after it, so they do not hold up the workers.
                    lock (gate)
                    {
                        sample = minute.ToArray();
                        minute.Clear();
                        (req, err) = (requests, errors);
                    }
                    Array.Sort(sample);
                    // Every tenth minute only, as each count reads through whole tables and would
                    // add load of its own.
                    string tables = m % 10 == 0 ? " tables " + Format(await Tables(conn)) : "";
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{DateTime.UtcNow:HH:mm:ss} min {m}: {sample.Length / 60.0:0} req/s, p50 {P(sample, 50):0.0} ms, p99 {P(sample, 99):0.0} ms, " +
                        $"total {req}, errors {err}, RSS {string.Join(", ", servers.Select(Rss).Select(Mb))}{tables}"));
                }
            });
            await Task.WhenAll(workers);
            // The workers may have stopped at the request bound, well before the time is up;
            // cancelling then frees the report task from its delay.
            stop.Cancel();
            await report;
            double seconds = watch.Elapsed.TotalSeconds;
            long[] rssEnd = servers.Select(Rss).ToArray();
            var tablesEnd = await Tables(conn);

            // Every acknowledged write on the board, once: each player's total as the servers see it.
            foreach (var p in players)
                if (p.Unanswered is not null)
                    await Resend(http, urls[0], p);
            int wrong = 0;
            foreach (var p in players)
            {
                // A total that could not be read comes back as -1, which never equals a sum of
                // writes and so counts as wrong. A write still unanswered after Resend is not in
                // the sum, so it shows up here if it did reach the board.
                long onBoard = await TotalOnBoard(http, urls[wrong % urls.Length], p);
                if (onBoard != p.Acknowledged)
                    wrong++;
            }
            string metrics;
            // The metrics are for reading only; a failed request puts its message in their place
            // and leaves the result alone.
            try { metrics = await http.GetStringAsync(new Uri(urls[0], "metrics")); }
            catch (HttpRequestException e) { metrics = e.Message; }

            var all = latencies.ToArray();
            Array.Sort(all);
            Console.WriteLine();
            Console.WriteLine("| servers | minutes | requests | requests/s | p50 ms | p99 ms | p99.9 ms | errors | statuses | RSS start MB | RSS end MB |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {urls.Length} | {seconds / 60:0.0} | {requests:N0} | {requests / seconds:0} | {P(all, 50):0.0} | {P(all, 99):0.0} | {P(all, 99.9):0.0} | " +
                $"{errors} | {string.Join(" ", statuses.OrderBy(k => k.Key).Select(k => $"{k.Key}:{k.Value}"))} | " +
                $"{string.Join(" / ", rssStart.Select(Mb))} | {string.Join(" / ", rssEnd.Select(Mb))} |"));
            Console.WriteLine();
            Console.WriteLine($"Tables at start: {Format(tablesStart)}");
            Console.WriteLine($"Tables at end:   {Format(tablesEnd)}");
            Console.WriteLine($"Re-logins after an expired ticket: {relogins}; retries answered as already applied: {duplicates}");
            Console.WriteLine($"Players whose board total differs from their acknowledged writes: {wrong} of {players.Length}");
            Console.WriteLine("Metrics of the first server (rebuilds, refused):");
            foreach (var line in metrics.Split('\n').Where(l => l.StartsWith("sprinter_rank_rebuilds", StringComparison.Ordinal)
                || l.StartsWith("sprinter_refused", StringComparison.Ordinal)))
                Console.WriteLine("  " + line);
            return wrong == 0 ? 0 : 1;
        }
        finally
        {
            // The servers have to be gone before the schema is dropped, as their open transactions
            // could hold locks that block the DROP.
            foreach (var c in children)
            {
                try { c.Kill(entireProcessTree: true); c.WaitForExit(5000); } catch (InvalidOperationException) { }
                c.Dispose();
            }
            await Sql(postgres, $"DROP SCHEMA {schema} CASCADE");
        }
    }

    /// <summary>
    /// Makes one random call: 3% logins, 42% updates, 35% top-10 lists and 20% lists around the
    /// player. Any exception becomes status 0, so a worker survives a failed call.
    /// </summary>
    static async Task<(int Status, bool Relogged, bool Duplicate)> OneCall(HttpClient http, Uri url, Player p, Random r)
    {
        try
        {
            double pick = r.NextDouble();
            if (pick < 0.03)
            {
                await Login(http, url, p);
                return (200, false, false);
            }
            // A pending write goes before any read: with one open, a draw of 0.60 sends the update
            // again and fetches no list.
            if (pick < 0.45 || p.Unanswered is not null)
                return await Update(http, url, p, r);
            var path = pick < 0.80 ? "v1/leaderboards/PlayerHighScore?start=0&count=10"
                : $"v1/leaderboards/{Total}/around?count=5";
            var (status, relogged) = await Authed(http, url, p, () => new HttpRequestMessage(HttpMethod.Get, path), async res => await res.Content.ReadAsByteArrayAsync());
            return (status, relogged, false);
        }
        catch (Exception)
        {
            return (0, false, false);
        }
    }

    /// <summary>
    /// Sends a new write or repeats the pending one, and books its value once. Say "soak-7" with
    /// 300 loses its answer: it stays pending and the next call sends it again. If the server then
    /// says it was not applied, the first try had arrived, so 300 is added now and the call counts
    /// as a duplicate.
    /// </summary>
    static async Task<(int, bool, bool)> Update(HttpClient http, Uri url, Player p, Random r)
    {
        bool retry = p.Unanswered is not null;
        // The right side is evaluated only when nothing is pending, so a retry uses up no new
        // number. Values run from 1 to 4999; as none is 0, a lost or doubled write changes the
        // total.
        var (id, value) = p.Unanswered ?? ($"soak-{p.NextRequest++}", r.Next(1, 5000));
        // Stored before sending, so that the write is still remembered if the call throws.
        p.Unanswered = (id, value);
        bool applied = false;
        var (status, relogged) = await Authed(http, url, p, () => new HttpRequestMessage(HttpMethod.Post, "v1/statistics")
        {
            Content = JsonContent.Create(new { statistics = new object[] { new { name = Total, value }, new { name = High, value } }, requestId = id }),
        }, async res => applied = (await res.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("applied").GetBoolean());
        // Any other status leaves the write pending, because it does not tell whether the server
        // stored it.
        if (status != 200)
            return (status, relogged, false);
        p.Unanswered = null;
        // Not applied on a retry: the try whose answer was lost got there, so it counts once.
        if (applied || retry)
            p.Acknowledged += value;
        else
            status = 0; // a fresh id must be applied
        return (status, relogged, retry && !applied);
    }

    /// <summary>
    /// Gives a pending write up to five more tries. Update takes the stored id and value, so the
    /// Random passed here is never drawn from.
    /// </summary>
    static async Task Resend(HttpClient http, Uri url, Player p)
    {
        for (int i = 0; i < 5 && p.Unanswered is not null; i++)
            await Update(http, url, p, new Random(i));
    }

    /// <summary>Sends with the player's ticket; on 401 logs in once more and sends again.</summary>
    static async Task<(int Status, bool Relogged)> Authed(HttpClient http, Uri url, Player p, Func<HttpRequestMessage> make, Func<HttpResponseMessage, Task> read)
    {
        bool relogged = false;
        for (int attempt = 0; ; attempt++)
        {
            // A request message can be sent only once, so the caller passes a function that builds
            // a new one for each attempt.
            using var req = make();
            req.RequestUri = new Uri(url, req.RequestUri!.OriginalString);
            req.Headers.Authorization = new("Bearer", p.Ticket);
            using var res = await http.SendAsync(req);
            // Tickets live 15 minutes here, so a longer run meets expired ones as a matter of
            // course. Only the first 401 leads to a login; a second is returned as the status.
            if (res.StatusCode == HttpStatusCode.Unauthorized && attempt == 0)
            {
                await Login(http, url, p);
                relogged = true;
                continue;
            }
            // The reader runs only on success, so on failure the caller's captured variable keeps
            // its starting value.
            if (res.IsSuccessStatusCode)
                await read(res);
            return ((int)res.StatusCode, relogged);
        }
    }

    static async Task Login(HttpClient http, Uri url, Player p)
    {
        using var res = await http.PostAsJsonAsync(new Uri(url, "v1/login"), new { customId = p.CustomId, createAccount = true });
        res.EnsureSuccessStatusCode();
        var doc = await res.Content.ReadFromJsonAsync<JsonElement>();
        p.AccountId = doc.GetProperty("accountId").GetString()!;
        p.Ticket = doc.GetProperty("sessionTicket").GetString()!;
    }

    /// <summary>
    /// An empty list means the player has no score yet and counts as 0, which matches a player
    /// without confirmed writes.
    /// </summary>
    static async Task<long> TotalOnBoard(HttpClient http, Uri url, Player p)
    {
        long value = -1;
        await Authed(http, url, p, () => new HttpRequestMessage(HttpMethod.Get, $"v1/leaderboards/{Total}/around?count=1"), async res =>
        {
            var entries = (await res.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("entries");
            value = entries.GetArrayLength() == 0 ? 0 : entries[0].GetProperty("value").GetInt64();
        });
        return value;
    }

    /// <summary>
    /// Tries up to 120 times, half a second apart, so a server has at least a minute to start.
    /// Refused connections are expected until it listens.
    /// </summary>
    static async Task WaitReady(HttpClient http, Uri url)
    {
        for (int i = 0; i < 120; i++)
        {
            try
            {
                using var res = await http.GetAsync(new Uri(url, "health"));
                if (res.IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(500);
        }
        throw new TimeoutException($"{url} did not become ready");
    }

    /// <summary>
    /// Starts a child process and copies its output to a log file. Both streams must be read all
    /// the time, since a full pipe would block the child.
    /// </summary>
    static Process Start(string file, string[] args, string log)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {file}");
        var writer = new StreamWriter(log) { AutoFlush = true };
        // The two streams raise their events on different threads, so the shared writer is locked;
        // a null line only marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (writer) writer.WriteLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (writer) writer.WriteLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    static long Rss(Process p)
    {
        // Process keeps the values it has read, so without Refresh every report would show the
        // first figure again.
        p.Refresh();
        return p.HasExited ? 0 : p.WorkingSet64;
    }

    static string Mb(long bytes) => (bytes / (1024.0 * 1024)).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Nearest-rank percentile of an array that must already be sorted upwards. For 200 values, p =
    /// 50 gives ceil(100) - 1 = index 99. The clamp keeps p = 0 inside the array, and an empty
    /// sample gives NaN.
    /// </summary>
    static double P(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>
    /// Reads the row count and size of each table; the size includes indexes. The names are
    /// unqualified, so the connection's search path decides which schema is measured.
    /// </summary>
    static async Task<List<(string Table, long Rows, long Bytes)>> Tables(string conn)
    {
        var list = new List<(string, long, long)>();
        await using var c = new NpgsqlConnection(conn);
        await c.OpenAsync();
        foreach (var t in new[] { "accounts", "sessions", "scores", "applied_requests" })
        {
            // Command and reader are disposed on each turn, because a connection can serve only
            // one open reader at a time.
            await using var cmd = new NpgsqlCommand($"SELECT count(*), pg_total_relation_size('{t}') FROM {t}", c);
            await using var r = await cmd.ExecuteReaderAsync();
            await r.ReadAsync();
            list.Add((t, r.GetInt64(0), r.GetInt64(1)));
        }
        return list;
    }

    static string Format(List<(string Table, long Rows, long Bytes)> tables) =>
        string.Join(", ", tables.Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Table} {t.Rows:N0} rows / {t.Bytes / 1024} KiB")));

    /// <summary>
    /// Runs one statement on a connection of its own; Run uses it to create and drop the schema.
    /// </summary>
    static async Task Sql(string conn, string sql)
    {
        await using var c = new NpgsqlConnection(conn);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }
}
