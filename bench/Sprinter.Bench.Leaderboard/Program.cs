/*
 * Times leaderboard stores and prints the figures as Markdown tables, or hands over to ReplayBench
 * or Soak when their option is given. RankBench seeds a store at each player count and times rank
 * queries, the store's own counting and updates; LoadBench seeds 100,000 players, runs the server
 * in this process and drives it over HTTP from 64 clients. Both work on a Database, which makes
 * fresh storage, hands out matching stores, rank engines and server arguments, and clears up when
 * disposed. The service or server is shut down before that happens. The local functions share the
 * connection strings, clock and period set up at the top.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Npgsql;
using Sprinter.Bench.Leaderboard;
using Sprinter.Leaderboard;
using Sprinter.Leaderboard.Ranking;
using Sprinter.Leaderboard.Server;
using Sprinter.Leaderboard.Server.Ranking;
using Sprinter.Leaderboard.Server.Stores;
using Sprinter.Leaderboard.Stores;
using StackExchange.Redis;

// Leaderboard figures: rank queries and updates at 10^4..10^6 players per store, then the
// server under a login/update/top-list mix from a load client on loopback.
//   dotnet run -c Release --project bench/Sprinter.Bench.Leaderboard -- [--players 10000,100000,1000000]
//     [--stores sqlite,postgres,postgres+redis] [--load-seconds 10] [--postgres CONN] [--redis HOST:PORT] [--skip-ranks] [--skip-load]
// The checked board (--replays): [--replay FILE] [--checks 6] [--workers N] [--load-seconds 10]
// The soak (bench/soak.sh): --soak --server-dll DLL [--minutes 60] [--rate 150] [--soak-players 400] [--ports 5120,5121] [--redis-port 5220] [--logs DIR]

var options = ParseArgs(args);
// The option wins over the environment variable. An option given without a value is stored as
// null, so it falls through to the variable as well.
string? postgres = options.GetValueOrDefault("postgres") ?? Environment.GetEnvironmentVariable("SPRINTER_TEST_POSTGRES");
string? redis = options.GetValueOrDefault("redis") ?? Environment.GetEnvironmentVariable("SPRINTER_TEST_REDIS");
var players = (options.GetValueOrDefault("players") ?? "10000,100000,1000000").Split(',').Select(int.Parse).ToArray();
var kinds = (options.GetValueOrDefault("stores") ?? "sqlite,postgres,postgres+redis").Split(',').ToList();
int loadSeconds = int.Parse(options.GetValueOrDefault("load-seconds") ?? "10", CultureInfo.InvariantCulture);
// Without a PostgreSQL connection both "postgres" and "postgres+redis" go, since the Redis kind
// keeps its scores in PostgreSQL too. Without Redis only the combined kind goes.
if (postgres is null)
    kinds.RemoveAll(k => k.StartsWith("postgres", StringComparison.Ordinal));
if (redis is null)
    kinds.Remove("postgres+redis");
// The two other modes return here, before any table is printed; with both options given, the
// replays win.
if (options.ContainsKey("replays"))
    return await ReplayBench.Run(options);
if (options.ContainsKey("soak"))
    return await Soak.Run(options, postgres ?? throw new ArgumentException("the soak needs --postgres or SPRINTER_TEST_POSTGRES"));
Console.WriteLine($"Stores: {string.Join(", ", kinds)}; players: {string.Join(", ", players)}; {Environment.ProcessorCount} cores");

const string High = LeaderboardOptions.HighScore, Total = LeaderboardOptions.TotalScore;
var clock = SystemClock.Instance;
// Worked out once, so every import and direct store read uses the same period key. The service
// calls pass no period, but the service is given this same clock.
int period = Periods.Key(ResetFrequency.Monthly, clock.UtcNow);

if (!options.ContainsKey("skip-ranks"))
{
    Console.WriteLine();
    Console.WriteLine("Rank queries, milliseconds as median / p99 (engine: the service's own path; count: the store counting rows ahead)");
    Console.WriteLine("| store | players | import s | rebuild s | top-10 | rank first | rank middle | rank last | count first | count middle | count last | update | updates/s |");
    Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
    foreach (var kind in kinds)
        foreach (int n in players)
            await RankBench(kind, n);
}

if (!options.ContainsKey("skip-load"))
{
    Console.WriteLine();
    Console.WriteLine($"Server under load: 10% login, 45% update (both statistics), 45% top-10, 64 clients, {loadSeconds} s, 10^5 players seeded; ms as p50 / p95 / p99");
    Console.WriteLine("| store | requests/s | login | update | top-10 | all | errors |");
    Console.WriteLine("|---|---|---|---|---|---|---|");
    foreach (var kind in kinds)
        await LoadBench(kind, 100_000, loadSeconds, 64);
}
return 0;

// Runs one table row from start to end on a store of its own. The order matters: positions are
// picked and checked while the board stands still, and only then do the updates start moving
// players about.
async Task RankBench(string kind, int n)
{
    await using var db = await Database.Create(kind, postgres, redis);
    var store = db.NewStore();
    await store.MigrateAsync();
    // Seeded with the player count, so stores of equal size get the same sequence of scores. The
    // ids and keys come from RandomNumberGenerator and differ from run to run.
    var rng = new Random(n);
    var watch = Stopwatch.StartNew();
    for (int done = 0; done < n; done += 100_000)
    {
        // The last chunk may be short: 10,000 players go in as one chunk of 10,000, a million as
        // ten of 100,000. At 10,000 players the scores are multiples of 10 from 0 to 24,990, which
        // makes 2,500 possible values.
        int chunk = Math.Min(100_000, n - done);
        // About four players share each value, so ties are common, as they are in a real board.
        await store.ImportAsync(High, period, Enumerable.Range(done, chunk).Select(i => new ImportedPlayer(
            Convert.ToHexString(RandomNumberGenerator.GetBytes(8)), RandomNumberGenerator.GetBytes(32), "Runner" + i,
            i % 3 == 0 ? null : "FR", rng.Next(0, Math.Max(1, n / 4)) * 10L)).ToList());
    }
    double import = watch.Elapsed.TotalSeconds;
    watch.Restart();
    // The rebuild time covers making the rank engine, with the Redis connection where there is
    // one, as well as starting the service.
    var service = new LeaderboardService(store, await db.NewRanks(store), clock: clock);
    await service.StartAsync();
    double rebuild = watch.Elapsed.TotalSeconds;

    // Positions count from 0: with 10,000 players these are 0, 5000 and 9999, for the first,
    // middle and last columns.
    var at = new long[] { 0, n / 2, n - 1 };
    var picked = new List<RankedScore>();
    foreach (long p in at)
        picked.AddRange(await service.Ranks.RangeAsync(High, period, p, 1));
    // RangeAsync gives account keys, while GetAroundAsync below wants account ids, so the accounts
    // are looked up once here, outside the timed calls.
    var accounts = await store.GetAccountsAsync(picked.Select(p => p.AccountKey).ToList());
    var rows = new List<ScoreRow>();
    foreach (var p in picked)
        rows.Add((await store.GetScoreAsync(High, period, p.AccountKey))!.Value);

    var top = await Stats.Measure(300, _ => service.GetLeaderboardAsync(High, 0, 10));
    var ranks = new List<Stats>();
    foreach (var p in picked)
    {
        var id = accounts[p.AccountKey].AccountId;
        // Each call also checks its answer against the position RangeAsync gave, so a quick but
        // wrong engine stops the benchmark. This holds only as long as nothing has written to the
        // board since the picking.
        ranks.Add(await Stats.Measure(300, async _ =>
        {
            var e = await service.GetAroundAsync(High, id, 1);
            if (e.Count != 1 || e[0].Position != p.Position)
                throw new InvalidOperationException("rank engine answered a wrong position");
        }));
    }
    var counts = new List<Stats>();
    // Counting gets 30 samples, or 10 from a million players up, against 300 for the other
    // columns, so its p99 rests on far fewer calls.
    foreach (var row in rows)
        counts.Add(await Stats.Measure(n >= 1_000_000 ? 10 : 30, _ => store.CountAheadAsync(row)));
    // Draws an account id from 1 to n, as the upper bound is exclusive. This relies on the import
    // into a fresh store having numbered the accounts from 1 without gaps.
    var update = await Stats.Measure(300, _ => service.UpdateStatisticsAsync(rng.NextInt64(1, n + 1), [new StatisticUpdate(High, rng.Next(0, 100_000_000))]));

    // Throughput: many writers at once for three seconds.
    long updates = 0;
    // The deadline is in Stopwatch ticks, with Frequency ticks to the second. Writers look at it
    // only between calls, so the last calls end a little late; the rate is therefore divided by
    // the measured time, not by three.
    var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 3;
    watch.Restart();
    await Parallel.ForEachAsync(Enumerable.Range(0, 32), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (w, ct) =>
    {
        // One Random per writer, because an instance must not be used from several threads at
        // once.
        var r = new Random(w);
        while (Stopwatch.GetTimestamp() < until)
        {
            await service.UpdateStatisticsAsync(r.NextInt64(1, n + 1), [new StatisticUpdate(High, r.Next(0, 100_000_000))], null, ct);
            Interlocked.Increment(ref updates);
        }
    });
    double perSecond = updates / watch.Elapsed.TotalSeconds;
    // The service has to be finished before the Database goes out of scope and drops the schema
    // beneath it.
    await service.DisposeAsync();

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {kind} | {n:N0} | {import:0.0} | {rebuild:0.0} | {top.Brief()} | {ranks[0].Brief()} | {ranks[1].Brief()} | {ranks[2].Brief()} | {counts[0].Brief()} | {counts[1].Brief()} | {counts[2].Brief()} | {update.Brief()} | {perSecond:N0} |"));
}

// Seeds the board straight through a store, then measures only what clients see over HTTP. The
// server runs in this process, so clients and server compete for the same cores.
async Task LoadBench(string kind, int seed, int seconds, int clients)
{
    await using var db = await Database.Create(kind, postgres, redis);
    // The inner block disposes the seeding store before the server opens the same database.
    await using (var store = db.NewStore())
    {
        await store.MigrateAsync();
        var rng = new Random(1);
        await store.ImportAsync(High, period, Enumerable.Range(0, seed).Select(i => new ImportedPlayer(
            Convert.ToHexString(RandomNumberGenerator.GetBytes(8)), RandomNumberGenerator.GetBytes(32), "Seed" + i, "DE", rng.Next(0, 50_000) * 10L)).ToList());
    }
    var serverArgs = new List<string>
    {
        "--urls", "http://127.0.0.1:0", "--contentRoot", db.Folder,
        "--Leaderboard:Limits:PerAddressPerMinute=0", "--Leaderboard:Limits:PerAccountPerMinute=0",
        "--Leaderboard:Limits:LoginsPerAddressPerMinute=0", "--Leaderboard:Limits:NewAccountsPerAddressPerHour=0",
        // The request log line is turned off: at these rates the console, not the server, would be measured.
        "--Logging:LogLevel:Default=Warning",
    };
    serverArgs.AddRange(db.ServerArgs());
    var app = LeaderboardServer.Build(serverArgs.ToArray());
    await app.StartAsync();
    // Port 0 lets the system choose a free port, and the real one can be read from Urls only after
    // StartAsync.
    var url = new Uri(app.Urls.First());
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 }) { BaseAddress = url };

    // Each client writes only to its own slot, so the timings need no lock; the slots are merged
    // once all clients are done.
    var logins = new Stats[clients];
    var updates = new Stats[clients];
    var tops = new Stats[clients];
    long errors = 0;
    var tickets = new string[clients];
    var ids = new string[clients];
    // The first logins, which bring the accounts into being, happen before the clock starts and
    // stay out of the login figures.
    for (int c = 0; c < clients; c++)
    {
        ids[c] = $"bench-client-{c:D4}-{Guid.NewGuid():N}";
        tickets[c] = await Login(http, ids[c]);
    }
    var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * seconds;
    var watch = Stopwatch.StartNew();
    await Parallel.ForEachAsync(Enumerable.Range(0, clients), new ParallelOptions { MaxDegreeOfParallelism = clients }, async (c, ct) =>
    {
        var rng = new Random(c);
        logins[c] = new Stats();
        updates[c] = new Stats();
        tops[c] = new Stats();
        while (Stopwatch.GetTimestamp() < until)
        {
            // One draw picks the call: below 0.10 a login, from 0.10 to 0.55 an update, the rest a
            // top-10 list. A draw of 0.30 is thus an update.
            double pick = rng.NextDouble();
            long t = Stopwatch.GetTimestamp();
            try
            {
                if (pick < 0.10)
                {
                    tickets[c] = await Login(http, ids[c]);
                    logins[c].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                }
                else if (pick < 0.55)
                {
                    int v = rng.Next(0, 500_000);
                    using var req = new HttpRequestMessage(HttpMethod.Post, "/v1/statistics")
                    {
                        Content = JsonContent.Create(new { statistics = new[] { new { name = High, value = v }, new { name = Total, value = v } } }),
                    };
                    req.Headers.Authorization = new("Bearer", tickets[c]);
                    using var res = await http.SendAsync(req, ct);
                    res.EnsureSuccessStatusCode();
                    updates[c].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                }
                else
                {
                    using var req = new HttpRequestMessage(HttpMethod.Get, "/v1/leaderboards/PlayerHighScore?start=0&count=10");
                    req.Headers.Authorization = new("Bearer", tickets[c]);
                    using var res = await http.SendAsync(req, ct);
                    res.EnsureSuccessStatusCode();
                    // SendAsync by default returns only once the body has been buffered, so the
                    // times of updates and lists both cover the full answer.
                    await res.Content.ReadAsByteArrayAsync(ct);
                    tops[c].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                }
            }
            catch (Exception)
            {
                // A failed call adds no timing, so it shows in the errors column only and counts
                // neither in the percentiles nor in requests/s.
                Interlocked.Increment(ref errors);
            }
        }
    });
    // Read before the server stops, so that shutting down does not lower the rate.
    double elapsed = watch.Elapsed.TotalSeconds;
    await app.StopAsync();
    await app.DisposeAsync();

    Stats Merge(Stats[] parts)
    {
        var s = new Stats();
        foreach (var p in parts)
            s.AddRange(p);
        return s;
    }
    var (l, u, tp) = (Merge(logins), Merge(updates), Merge(tops));
    // The "all" percentiles come from the pooled samples; percentiles of the three kinds could not
    // be averaged into them.
    var all = new Stats();
    all.AddRange(l);
    all.AddRange(u);
    all.AddRange(tp);
    string Three(Stats s) => string.Create(CultureInfo.InvariantCulture, $"{s.Percentile(50):0.0} / {s.Percentile(95):0.0} / {s.Percentile(99):0.0}");
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {kind} | {all.Count / elapsed:N0} | {Three(l)} | {Three(u)} | {Three(tp)} | {Three(all)} | {errors} |"));
}

static async Task<string> Login(HttpClient http, string customId)
{
    using var res = await http.PostAsJsonAsync("/v1/login", new { customId, createAccount = true });
    res.EnsureSuccessStatusCode();
    var doc = await res.Content.ReadFromJsonAsync<JsonElement>();
    return doc.GetProperty("sessionTicket").GetString()!;
}

// Turns "--key value" pairs into a dictionary: "--players 10000 --skip-load" gives players =
// "10000" and skip-load = null, so bare switches are tested with ContainsKey. A word that follows
// no key is skipped, a repeated key keeps its last value, and a value cannot itself begin with
// "--".
static Dictionary<string, string?> ParseArgs(string[] args)
{
    var d = new Dictionary<string, string?>();
    for (int i = 0; i < args.Length; i++)
    {
        if (!args[i].StartsWith("--", StringComparison.Ordinal))
            continue;
        string key = args[i][2..];
        d[key] = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
    }
    return d;
}

/// <summary>A fresh database for one measurement: a SQLite file, or a PostgreSQL schema (with a Redis prefix).</summary>
sealed class Database : IAsyncDisposable
{
    public string Kind { get; }
    public string Folder { get; }
    /// <summary>
    /// These nulls, not Kind, steer the class: no schema means SQLite, and no Redis address means
    /// ranks held in memory.
    /// </summary>
    readonly string? m_Admin, m_Schema, m_Redis;
    readonly string m_Prefix = "sprinter-bench:" + Guid.NewGuid().ToString("N");
    /// <summary>
    /// Connected on first need and then shared by NewRanks and DisposeAsync.
    /// </summary>
    ConnectionMultiplexer? m_Mux;

    Database(string kind, string? admin, string? schema, string? redis)
    {
        Kind = kind;
        Folder = Path.Combine(Path.GetTempPath(), "sprinter-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        m_Admin = admin;
        m_Schema = schema;
        m_Redis = redis;
    }

    /// <summary>
    /// The schema must exist before any store connects, so it is created here on a plain connection
    /// and the constructor is private. A name cannot be a command parameter in CREATE SCHEMA, hence
    /// the generated name in the text.
    /// </summary>
    public static async Task<Database> Create(string kind, string? postgres, string? redis)
    {
        if (kind == "sqlite")
            return new Database(kind, null, null, null);
        string schema = "bench_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(postgres))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        return new Database(kind, postgres, schema, kind == "postgres+redis" ? redis : null);
    }

    string SqlitePath => Path.Combine(Folder, "lb.db");

    /// <summary>
    /// The search path sends unqualified table names to this measurement's schema, which keeps runs
    /// on one server apart.
    /// </summary>
    string PostgresConnection => new NpgsqlConnectionStringBuilder(m_Admin) { SearchPath = m_Schema, MaxPoolSize = 200 }.ToString();

    public ILeaderboardStore NewStore() => m_Schema is null ? new SqliteLeaderboardStore(SqlitePath) : new PostgresLeaderboardStore(PostgresConnection);

    public async Task<IRankEngine> NewRanks(ILeaderboardStore store)
    {
        if (m_Redis is null)
            return new MemoryRankEngine(store);
        m_Mux ??= await ConnectionMultiplexer.ConnectAsync(m_Redis);
        return new RedisRankEngine(store, m_Mux, m_Prefix);
    }

    /// <summary>
    /// Hands the server the same file, schema and Redis prefix this object holds. The prefix
    /// matters for clearing up, as DisposeAsync finds the server's keys by it.
    /// </summary>
    public IEnumerable<string> ServerArgs()
    {
        if (m_Schema is null)
            return ["--sqlite", SqlitePath];
        if (m_Redis is null)
            return ["--postgres", PostgresConnection];
        return ["--postgres", PostgresConnection, "--redis", m_Redis, "--Leaderboard:RedisPrefix=" + m_Prefix];
    }

    public async ValueTask DisposeAsync()
    {
        // A file still held open only leaves the temporary folder behind; it does not fail the
        // measurement.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
        if (m_Schema is not null)
        {
            await using var c = new NpgsqlConnection(m_Admin);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA {m_Schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
        if (m_Redis is not null)
        {
            // In the load run only the server has talked to Redis, so there may be no connection
            // here yet. Keys are listed per endpoint and only those under this object's prefix are
            // deleted, leaving other data alone.
            m_Mux ??= await ConnectionMultiplexer.ConnectAsync(m_Redis);
            foreach (var ep in m_Mux.GetEndPoints())
                await foreach (var key in m_Mux.GetServer(ep).KeysAsync(pattern: m_Prefix + ":*"))
                    await m_Mux.GetDatabase().KeyDeleteAsync(key);
            await m_Mux.DisposeAsync();
        }
    }
}
